/*
 * Runs SaveSystem and GameUtils against temporary folders and checks both the returned records and
 * the log lines. Each test first configures the static entry point with its own folder and log,
 * then loads or saves; without that call it would depend on whatever was configured before.
 * Settings are resolved in order: a usable file, then the asset, then built-in defaults.
 */
using Quorrel;
using Zonkbox.Core.Persistence;

namespace Zonkbox.Tests.Persistence;

/// <summary>The static start-up entry points. They hold process-wide state, so they are tested
/// here only, one test at a time.</summary>
public class StartupFacadeTests
{
    [Fact]
    public void SaveSystemSavesAndLoadsInTheConfiguredFolder()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        // Configured with a trailing slash, yet the log must show exactly the path that
        // folder.File gives. The settings test passes its folder without one.
        SaveSystem.Configure(folder.Path + "/", log);

        // No file exists yet, so this load yields a new record and logs the warning expected first
        // below. Only the second load reads from disk.
        var fresh = SaveSystem.LoadPlayer();
        fresh._isPrivacy = true;
        fresh._contact.Add("1/2/2027 3:04:05 PM", ["\u963f\u73b2 \ud83d\udc31", "110", "iPhone_Tone", ""]);
        SaveSystem.SavePlayer(fresh);
        var loaded = SaveSystem.LoadPlayer();

        Assert.Equal(RecordScenarios.Describe(fresh), RecordScenarios.Describe(loaded));
        Assert.Equal(
            ["warning: Save file not found in " + folder.File("player.quorrel") + "Generate Zero Data",
             $"info: Saved player file ({new FileInfo(folder.File("player.quorrel")).Length} bytes)",
             "info: Save file found in " + folder.File("player.quorrel")],
            log.Lines);
    }

    /// <summary>
    /// An unusable file ends like a missing one, with the asset or the defaults, but logs an extra
    /// warning. Expected texts hold doubled backslashes because Describe writes non-ASCII
    /// characters as escapes.
    /// </summary>
    public static TheoryData<string?, bool, string, string[]> SettingsCases() => new()
    {
        // settings file, asset present, settings expected, log lines expected ({0} is the path)
        { null, false, "\"We miss you, hero\"|\"Come back and fight!!\"|False", ["warning: Saved file not found in {0} Generate Zero Data"] },
        { null, true, "\"Asset title\"|\"Asset text\"|True", ["warning: Saved file not found in {0} Generate Zero Data", "info: Static config: True"] },
        { "Dotnet/settings.nrbf", true, "\"Zonk \\u8bbe\\u7f6e \\u2699\\ufe0f\"|\"Back for more?\"|True", ["info: Saved file found in {0}"] },
        { "Mono/settings.nrbf", false, "\"Zonk \\u8bbe\\u7f6e \\u2699\\ufe0f\"|\"Back for more?\"|True", ["info: Saved file found in {0}"] },
        { "Dotnet/userdata-full.nrbf", true, "\"Asset title\"|\"Asset text\"|True", ["info: Saved file found in {0}", "warning: The settings file {0} is not usable", "info: Static config: True"] },
        { "Dotnet/playerdata-legacy.nrbf", false, "\"We miss you, hero\"|\"Come back and fight!!\"|False", ["info: Saved file found in {0}", "warning: The settings file {0} is not usable"] },
    };

    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void SettingsComeFromTheFileElseTheAssetElseTheDefaults(string? file, bool asset, string expected, string[] lines)
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.quorrel");
        // Splits a case such as Mono/settings.nrbf into writer and file name, then copies that
        // fixture under the name the loader looks for. A null case leaves the folder without a
        // settings file.
        if (file is not null) File.Copy(Fixtures.PathOf(file.Split('/')[0], file.Split('/')[1]), path);
        var log = new RecordingLog();
        var settingsAsset = new MirvGameConfigSO { notificationTitle = "Asset title", notificationDesc = "Asset text", isInternetConnectionRequired = true };
        GameUtils.ConfigureSettings(folder.Path, log, asset ? () => settingsAsset : () => null);

        var settings = GameUtils.LoadSDKSettings();

        Assert.Equal(expected + "\n", RecordScenarios.Describe(settings));
        // The loop below visits only the expected lines, so this count is what catches an extra
        // one. StartsWith lets a message carry further detail after the fixed part.
        Assert.Equal(lines.Length, log.Lines.Count);
        for (int i = 0; i < lines.Length; i++) Assert.StartsWith(string.Format(lines[i], path), log.Lines[i]);
    }
}
