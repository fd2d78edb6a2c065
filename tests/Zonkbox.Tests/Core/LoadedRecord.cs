using Zonkbox.Core;
using Zonkbox.TestSupport;
using Zonkbox.Tests.Persistence;

namespace Zonkbox.Tests.Core;

internal static class LoadedRecord
{
    /// <summary>The record as the game manager announced it, before the main scene's catalog adds its
    /// zero play counts; then on to the main scene.</summary>
    public static string RunToMainSceneDescribingTheLoadedRecord(this HeadlessHarness app)
    {
        app.Host.RunUntil(() => GameManager.Instance is { isPlayerDataLoaded: true }, 30);
        string loaded = RecordScenarios.Describe(GameManager.Instance!.userData);
        app.RunToMainScene();
        return loaded;
    }
}
