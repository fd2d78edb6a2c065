/*
 * Checks the asset registry: values or factories are registered under slash-separated paths, then
 * fetched singly by Load or by folder through LoadAll, both of which filter by type. A factory's
 * result is kept, so later loads share one instance. Each test opens a fresh harness and registers
 * its own entries.
 */
using Engine.Resources;
using Zonkbox.TestSupport;

namespace Engine.Tests.Resources;

[Collection("Engine")]
public class ResourceTests
{
    private sealed record SoundRecord(string Name);

    [Fact]
    public void LoadsShareOneInstanceAndFoldersKeepRegistrationOrder()
    {
        using var t = new HeadlessHarness();
        int built = 0;
        // Zeta goes in before Alpha so that registration order and alphabetical order differ.
        // "SoundFartLong" starts with the same letters as the folder but is not in it, and the
        // string asset is in the folder but has the wrong type.
        Assets.Register("ScriptableObject/SoundFart/Zeta", new SoundRecord("zeta"));
        Assets.Register("ScriptableObject/SoundFart/Alpha", () =>
        {
            built++;
            return new SoundRecord("alpha");
        });
        Assets.Register("ScriptableObject/SoundFart/Deep/Mid", new SoundRecord("mid"));
        Assets.Register("ScriptableObject/SoundFartLong/X", new SoundRecord("not in the folder"));
        Assets.Register("ScriptableObject/SoundFart/Text", "a string asset");

        // A leading slash makes no difference to the path, so both loads give the same object and
        // the factory runs once.
        Assert.Same(Assets.Load<SoundRecord>("ScriptableObject/SoundFart/Alpha"), Assets.Load<SoundRecord>("/ScriptableObject/SoundFart/Alpha"));
        Assert.Equal(1, built);
        Assert.Equal(["zeta", "alpha", "mid"], Assets.LoadAll<SoundRecord>("ScriptableObject/SoundFart").Select(r => r.Name));
        Assert.Same(Assets.LoadAll<SoundRecord>("ScriptableObject/SoundFart")[0], Assets.Load<SoundRecord>("ScriptableObject/SoundFart/Zeta"));
    }

    [Fact]
    public void MissingOrMistypedPathsLogOnceAndGiveNothing()
    {
        using var t = new HeadlessHarness();
        Assets.Register("UIs/UICanvas", "not a record");
        Assert.Null(Assets.Load<SoundRecord>("UIs/Missing"));
        Assert.Null(Assets.Load<SoundRecord>("UIs/Missing"));
        Assert.Null(Assets.Load<SoundRecord>("UIs/UICanvas"));
        Assert.Empty(Assets.LoadAll<SoundRecord>("Nothing/Here"));
        var warnings = t.Logs.Where(l => l.Level == Engine.Logging.LogLevel.Warning).Select(l => l.Message).ToList();
        // The missing path was loaded twice but may be warned about only once.
        Assert.Single(warnings, w => w.Contains("\"UIs/Missing\""));
        Assert.Contains(warnings, w => w.Contains("\"UIs/UICanvas\" is a String"));
    }
}
