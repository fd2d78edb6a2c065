using Engine.Hosting;
using Zonkbox.Core;
using Zonkbox.Core.Persistence;

namespace Bench.Desktop;

/// <summary>What the benchmarks that run the app in a window share: the host, and a returning user.</summary>
internal static class DesktopAppRun
{
    /// <summary>The app's desktop host on its own data folder; null, said why, when no window can open.</summary>
    public static DesktopHost? Open(string dataDir)
    {
        try
        {
            return new DesktopHost(AppIdentity.Apply(new EngineOptions { DataDir = dataDir, NetworkProbe = () => true }));
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine("  the desktop host could not start: " + e.Message);
            return null;
        }
    }

    /// <summary>A user who accepted the privacy terms and has played before: no dialog over home.</summary>
    public static void SeedReturningUser() =>
        SaveSystem.SavePlayer(new UserData { _isPrivacy = true, _firstTrigger = true, _isOverTenSeconds = true });
}
