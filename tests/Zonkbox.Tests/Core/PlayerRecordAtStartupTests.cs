/*
 * Starts the app on the headless harness and checks how the player record is loaded at startup and
 * when it reaches the disk. The cases are a first run, the save points, a return to the
 * foreground, unusable player files and a folder that cannot be made. Tests that check what was
 * loaded take its description before the main scene changes the record, and compare it with an
 * expected record put through the same RecordScenarios.Describe. Host events then drive the
 * saving, and the test looks at app.PlayerFile or reads it back through SaveSystem.
 */
using Engine.Logging;
using Engine.Platform;
using Zonkbox.Core;
using Zonkbox.Core.Persistence;
using Zonkbox.Shell;
using Zonkbox.Tests.Persistence;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Core;

public class PlayerRecordAtStartupTests
{
    [Fact]
    public void AFirstRunStartsFreshAndWritesNothingUntilASavePoint()
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        string loaded = app.RunToMainSceneDescribingTheLoadedRecord();

        List<string> lines = app.Lines();
        Assert.Contains("Save file not found in " + app.PlayerFile + "Generate Zero Data", app.Lines(LogLevel.Warning));
        Assert.True(lines.IndexOf("StartLoad") < lines.IndexOf("LoadData"));
        Assert.DoesNotContain(lines, l => l.Contains("playerDataLoaded"));
        UserData data = GameManager.Instance!.userData;
        Assert.Equal(RecordScenarios.Describe(new UserData()), loaded);
        Assert.True(GameManager.Instance.isPlayerDataLoaded);
        Assert.Equal(2, App.QualityLevel);
        // Reaching the main scene is not a save point: the file is still absent here and appears
        // only after the focus is lost below.
        Assert.False(File.Exists(app.PlayerFile));
        Assert.Null(SplashCanvasController.Instance);
        Assert.Equal("Zonkbox misses you!", Quorrel.GameUtils.LoadSDKSettings().notificationTitle);

        app.Host.SendFocus(false);
        app.Host.Step();
        Assert.True(File.Exists(app.PlayerFile));
    }

    public static TheoryData<string> SavePoints() => ["focus lost", "paused", "quit"];

    [Theory]
    [MemberData(nameof(SavePoints))]
    public void EachSavePointWritesTheWholeRecord(string savePoint)
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        app.RunToMainScene();
        UserData data = GameManager.Instance!.userData;
        // Both changes are made in memory after startup, so they can be read back at the end only
        // if the save point wrote them.
        data._playAmount = 42;
        data._loveDictionary[3] = [9, 2];

        // "quit" has no case here on purpose: it takes the step below without any event, which
        // shows that a plain frame writes nothing.
        switch (savePoint)
        {
            case "focus lost":
                app.Host.SendFocus(false);
                break;
            case "paused":
                app.Host.SendPause(true);
                break;
        }
        app.Host.Step();
        if (savePoint == "quit")
        {
            // The file is still absent at this point, so for "quit" the record read back below can
            // only come from SendQuitting.
            Assert.False(File.Exists(app.PlayerFile));
            app.Host.Runtime.SendQuitting();
        }

        Assert.Equal(RecordScenarios.Describe(data), RecordScenarios.Describe(SaveSystem.LoadPlayer()));
    }

    [Fact]
    public void ComingBackAndRegainingFocusDoNotSave()
    {
        using var app = new HeadlessHarness().StartApp(consent: false);
        app.RunToMainScene();
        app.Host.SendToBackground();
        app.Host.Step();
        // Going to the background is itself a save point. Deleting its file means that a file
        // found at the end was written by the return to the foreground.
        File.Delete(app.PlayerFile);

        app.Host.BringToForeground();
        app.Host.Step();

        Assert.False(File.Exists(app.PlayerFile));
    }

    /// <summary>
    /// The first value is either a keyword the test turns into bytes or a fixture written as
    /// folder/file. The last row repeats the first with a backup present, so only the expected
    /// record differs.
    /// </summary>
    public static TheoryData<string, string, bool> UnusableFiles() => new()
    {
        // what the player file holds, the reason it is set aside under, whether a good backup exists
        { "garbage", "undecodable", false },
        { "empty", "undecodable", false },
        { "Dotnet/playerdata-legacy.nrbf", "foreign-root", false },
        { "Mono/settings.nrbf", "foreign-root", false },
        { "garbage", "undecodable", true },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void AnUnusablePlayerFileIsSetAsideAndStartUpStillReachesTheMainScene(string content, string reason, bool backup)
    {
        // The files have to be in the folder before the app loads its record, so they are written
        // from the harness's callback and not after StartApp.
        using var app = new HeadlessHarness(prepareFolder: folder =>
        {
            string player = Path.Combine(folder, "player.quorrel");
            switch (content)
            {
                case "garbage":
                    File.WriteAllBytes(player, "this is not a saved record at all"u8.ToArray());
                    break;
                case "empty":
                    File.WriteAllBytes(player, []);
                    break;
                default:
                    // "Mono/settings.nrbf" splits into the folder "Mono" and the file
                    // "settings.nrbf".
                    File.Copy(Fixtures.PathOf(content.Split('/')[0], content.Split('/')[1]), player);
                    break;
            }
            if (backup)
            {
                // This fixture must hold the same record as RecordScenarios.Full(), which the test
                // expects back; change the two together.
                File.Copy(Fixtures.PathOf("Dotnet", "userdata-full.nrbf"), player + ".bak");
            }
        }).StartApp(consent: false);

        string loaded = app.RunToMainSceneDescribingTheLoadedRecord();

        UserData expected = backup ? RecordScenarios.Full() : new UserData();
        Assert.Equal(RecordScenarios.Describe(expected), loaded);
        // The bad file has moved to a name that carries the reason, and nothing takes its place
        // during startup, even when the record came from the backup.
        Assert.False(File.Exists(app.PlayerFile));
        Assert.Single(Directory.GetFiles(app.DataDir, "player.quorrel." + reason + "-*"));
        Assert.Empty(app.Lines(LogLevel.Error));
    }

    [Fact]
    public void AnUnwritableDataFolderIsReportedOnceAndTheAppRunsInMemory()
    {
        string blocker = Path.Combine(Path.GetTempPath(), "zonkbox-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the data folder's parent should be");
        try
        {
            using var app = new HeadlessHarness(dataDir: Path.Combine(blocker, "data")).StartApp(ads: true, consent: false);
            app.RunToMainScene();
            GameManager.Instance!.userData._playAmount = 3;
            // Backgrounding and quitting are separate save points, so the failure has several
            // chances to be logged again; the checks below allow one error in all.
            app.Host.SendToBackground();
            app.Host.Step();
            app.Host.BringToForeground();
            app.Host.Step();
            app.Host.Runtime.SendQuitting();

            Assert.Equal(3, GameManager.Instance.userData._playAmount);
            string error = Assert.Single(app.Lines(LogLevel.Error));
            Assert.Contains("cannot be written", error);
            Assert.DoesNotContain(app.Lines(LogLevel.Warning), l => l.Contains("cannot be written") || l.Contains("saving", StringComparison.OrdinalIgnoreCase));
            // The fallback is 1, so a 0 must have been stored: settings are kept in memory too.
            // Ads are on because the first-launch rule stores this key only then.
            Assert.Equal(0, Engine.Storage.StoredSettings.GetInt(GameManager.FIRST_OPEN_APP, 1));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
