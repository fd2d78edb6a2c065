using System.Globalization;
using System.Text;
using Engine.Automation;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Zonkbox.Core;
using Zonkbox.Core.Persistence;
using Zonkbox.Platform;
using Zonkbox.Scenes;

namespace Zonkbox;

/// <summary>
/// Writes a PNG of each main screen (the home grid, the hot, favourites and call tabs, a sound list
/// and the play panel) by driving a headless run through them the way a user would. The run uses a
/// data folder of its own, seeded with a few plays and favourites so the lists have something to show.
/// </summary>
public static class ScreenshotTour
{
    /// <summary>The screens in the order they are taken, by file name.</summary>
    public static readonly IReadOnlyList<string> Screens =
        ["home.png", "hot.png", "favourites.png", "call.png", "contacts.png", "picker.png", "form.png", "time.png", "countdown.png",
            "ringing.png", "ringing-iphone.png", "sounds.png", "play.png"];

    /// <summary>Takes the tour into <paramref name="dir"/>; 0 when every screen was written.</summary>
    /// <param name="onScreen">Called with each screen's file name just after it was written, while that screen is still up.</param>
    public static int Run(string dir, AppConfig? config = null, int width = 540, int height = 960, Action<string>? onScreen = null)
    {
        string output;
        try
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(dir);
            output = Path.GetFullPath(dir);
            Directory.CreateDirectory(output);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Screenshots: \"{dir}\" cannot be used as the folder for the pictures: {e.Message}");
            return 2;
        }
        string data = Path.Combine(Path.GetTempPath(), "zonkbox-tour-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = AppIdentity.Apply(new EngineOptions { Headless = true, DataDir = data, Width = width, Height = height, NetworkProbe = () => true });
            using var host = new HeadlessHost(options);
            AppSetup.Configure(new AppConfig { ShowAds = config?.ShowAds ?? false, AdNetworks = config?.AdNetworks });
            SeedPlayer(data);
            FilePicker.StartFolder = Path.Combine(data, "Pictures");
            bool Shot(string path)
            {
                bool written = host.Screenshot(path);
                if (written)
                {
                    onScreen?.Invoke(Path.GetFileName(path));
                }
                return written;
            }
            var runner = new ScriptRunner(host.Runtime, ScriptParser.Parse(Script(output), "screenshot tour"), Shot);
            host.Runtime.AddService(runner);
            host.Start(SceneNames.SPLASH);
            // Virtual time; the guard only stops a run whose script never ends.
            for (int frame = 0; frame < 144 * 600 && !host.Runtime.QuitRequested; frame++)
            {
                host.Step();
            }
            host.Runtime.SendQuitting();
            if (runner.Failed || !runner.Finished)
            {
                Log.Error("Screenshot tour failed: " + (runner.FailureMessage ?? "it did not finish"));
                return 1;
            }
            Log.Info($"Screenshot tour: {Screens.Count} screens in {output}");
            return 0;
        }
        finally
        {
            FilePicker.StartFolder = null;
            TryDelete(data);
        }
    }

    // Plays for the hot list and favourites in two categories, as a user of a few days would have.
    private static void SeedPlayer(string data)
    {
        // No first play yet, so no interstitial comes up between two screens of the tour (it runs well
        // past the capping time), while banners and native ads still show.
        var player = new UserData { _isPrivacy = true, _playAmount = 12, _firstTrigger = false, _isOverTenSeconds = false };
        player._hotDictionary[1] = new Dictionary<int, int> { [1] = 9, [2] = 4, [3] = 1 };
        player._hotDictionary[2] = new Dictionary<int, int> { [1] = 7, [3] = 5 };
        player._hotDictionary[8] = new Dictionary<int, int> { [1] = 3 };
        player._hotDictionary[16] = new Dictionary<int, int> { [2] = 6 };
        player._loveDictionary[1] = [1, 3];
        player._loveDictionary[2] = [1];
        player._loveDictionary[16] = [2];
        // Two callers with pictures of their own, one without, and a picture to pick for a new one.
        string rose = Path.Combine(data, "avatars", "tour-rose.jpg");
        string boss = Path.Combine(data, "avatars", "tour-boss.jpg");
        TourPictures.Write(rose, "#FFDFBA", "#F6C7A0");
        TourPictures.Write(boss, "#BAE1FF", "#E8B48A");
        TourPictures.Write(Path.Combine(data, "Pictures", "uncle-bob.png"), "#BAFFC9", "#D99A6C", png: true);
        player._contact["12/24/2026 9:15:02 AM"] = ["Grandma Rose", "+1 555 0134", "Samsung_original", rose];
        player._contact["12/24/2026 9:16:40 AM"] = ["The Boss", "+44 20 7946 0958", "iPhone_Tone", boss];
        player._contact["12/24/2026 9:18:11 AM"] = ["Pizza Place", "555-0199", "Samsung_original", ""];
        if (App.IsDataPathWritable)
        {
            SaveSystem.SavePlayer(player);
        }
    }

    private static string Script(string output)
    {
        string Shot(string name) => "screenshot " + Quote(Path.Combine(output, name));
        var s = new StringBuilder();
        void Line(string text) => s.Append(text).Append('\n');
        Line("waitfor \"#PrankSound 0\" 60");
        Line("wait 0.6");
        Line(Shot("home.png"));
        Line("click \"#tabHot\"");
        Line("waitfor \"#HotBanner 0\"");
        Line("wait 0.6");
        Line(Shot("hot.png"));
        Line("click \"#tabLove\"");
        Line("waitfor \"#LoveBanner 0\"");
        Line("wait 0.6");
        Line(Shot("favourites.png"));
        Line("click \"#tabCall\"");
        Line("wait 0.8");
        Line(Shot("call.png"));
        Line("click \"#contactTab\"");
        Line("waitfor \"#Contact 2\"");
        Line("wait 0.8");
        Line(Shot("contacts.png"));
        Line("click \"#createContactTab\"");
        Line("wait 0.8");
        Line("click \"#inputName\"");
        Line("type \"Uncle Bob\"");
        Line("click \"#inputNunber\"");
        Line("type \"+1 555 0101\"");
        Line("click \"#buttonAddImage\"");
        Line("waitfor \"#pickerEntry 0\"");
        Line("click \"#pickerEntry 0\"");
        Line("wait 0.5");
        Line(Shot("picker.png"));
        Line("click \"#pickerChoose\"");
        Line("wait 1");
        Line(Shot("form.png"));
        Line("click \"#btnDone\"");
        Line("waitfor \"#set\"");
        Line("wait 0.8");
        Line(Shot("time.png"));
        Line("click \"#set\"");
        Line("wait 2.2");
        Line(Shot("countdown.png"));
        Line("waitfor \"#btnDecline\" 20");
        Line("wait 0.5");
        Line(Shot("ringing.png"));
        Line("click \"#btnDecline\"");
        Line("wait 0.3");
        Line("click \"#buttonBack\"");
        Line("wait 0.8");
        Line("click \"#contactTab\"");
        Line("waitfor \"#Contact 1\"");
        Line("wait 0.8");
        Line("click \"#Contact 1\"");
        Line("waitfor \"#set\"");
        Line("wait 0.5");
        Line("click \"#btn5s\"");
        Line("click \"#set\"");
        Line("waitfor \"#btnAnswer\" 20");
        Line("wait 2.5");
        Line(Shot("ringing-iphone.png"));
        Line("click \"#btnAnswer\"");
        Line("wait 0.5");
        Line("click \"#tabHome\"");
        Line("waitfor \"#PrankSound 0\"");
        Line("wait 0.4");
        Line("click \"Airhorn\"");
        Line("waitfor \"#Sound 0\"");
        Line("wait 0.6");
        Line(Shot("sounds.png"));
        Line("click \"#Sound 0\"");
        Line("waitfor \"#touchZone\"");
        Line("wait 1.2");
        Line(Shot("play.png"));
        Line("quit");
        return s.ToString();
    }

    private static string Quote(string path) => "\"" + path.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
