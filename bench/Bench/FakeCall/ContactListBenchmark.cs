/*
 * Times how long the call tab's contact list takes to fill with many contacts, each with its own
 * picture file. SeedContacts writes the pictures and the saved record, then the app is driven
 * headlessly from the splash scene to the contact tab. The list is built once after a reset, with
 * the thumbnail decodes timed apart, and then refilled repeatedly for the warm figure.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using SkiaSharp;
using Zonkbox;
using Zonkbox.Core;
using Zonkbox.Core.Persistence;
using Zonkbox.FakeCall;
using Zonkbox.Scenes;
using Zonkbox.UI;

namespace Bench.FakeCall;

/// <summary>The contact list rebuilt with many contacts, each with a picture of its own, on the headless host.</summary>
public sealed class ContactListBenchmark : IBenchmark
{
    public string Name => "call-list-rebuild";

    public string Description => "contact list rebuilt with 1,000 contacts and their own avatars: ms per rebuild (goal: within one 144 Hz frame) (args: [contacts] [rebuilds])";

    public void Run(string[] args)
    {
        int contacts = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 1000;
        int rebuilds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 20;
        Log.WriteToStderr = false;
        string data = Directory.CreateTempSubdirectory("zonkbox-list-").FullName;
        try
        {
            var options = AppIdentity.Apply(new EngineOptions { Headless = true, DataDir = data, NetworkProbe = () => true });
            using var host = new HeadlessHost(options);
            AppSetup.Configure(new AppConfig { ShowAds = false });
            var watch = Stopwatch.StartNew();
            // Must come before host.Start, because the app is to find these contacts in its saved
            // record as it starts.
            SeedContacts(data, contacts);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {contacts} contacts and pictures written in {watch.Elapsed.TotalSeconds:0.0} s"));
            host.Start(SceneNames.SPLASH);
            // Each screen gets time to appear before the next lookup; the lookups below assume
            // success and would throw on a missing object.
            host.RunUntil(() => SceneLoader.activeScene.name == SceneNames.MAIN, 60);
            host.RunFor(1);
            GameObject.Find("menuBanner")!.GetComponent<BannerHomeController>()!.OnCliCkCallBanner();
            host.RunFor(1);
            GameObject.Find("contactTab")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
            host.RunFor(1);
            PanelContactController list = PanelContactController.Instance!;

            // Cold: every row made anew and no thumbnail cached yet; the rebuild does not wait for them.
            list.ResetContact();
            // A frame passes between the reset and the stopwatch, so what the reset leaves for
            // that frame is not charged to the build.
            host.Step();
            var cold = Stopwatch.StartNew();
            list.IntanstiateContact();
            double coldMs = cold.Elapsed.TotalMilliseconds;
            // Started after the build has returned, so it covers only the remaining decodes and
            // the one frame stepped after them.
            var pictures = Stopwatch.StartNew();
            AvatarPictures.WaitForDecodes();
            host.Step();
            double picturesMs = pictures.Elapsed.TotalMilliseconds;

            // What the default view does each time it is shown: the rows there are filled again.
            var ms = new List<double>();
            for (int i = 0; i < rebuilds; i++)
            {
                // Stepped outside the stopwatch, so the frame work caused by one rebuild does not
                // count towards the next.
                host.Step();
                var warm = Stopwatch.StartNew();
                list.IntanstiateContact();
                ms.Add(warm.Elapsed.TotalMilliseconds);
            }
            ms.Sort();
            // About 6.9 ms. The median is held against it, index 10 of 20 sorted rebuilds; the
            // maximum is only printed.
            const double frame = 1000.0 / 144;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  first build (every row made, no picture cached): {coldMs:0.00} ms; every thumbnail decoded off the main thread {picturesMs:0} ms later"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  rebuild (rows refilled, pictures cached): median {ms[ms.Count / 2]:0.00} ms, max {ms[^1]:0.00} ms; {list.gameObject.childCount} children (goal < {frame:0.0} ms) {(ms[ms.Count / 2] < frame ? "holds" : "MISSED")}"));
            host.Runtime.SendQuitting();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Draws every picture on one reused surface but saves each to its own file, so no two contacts
    /// share a path.
    /// </summary>
    private static void SeedContacts(string data, int count)
    {
        string avatars = Path.Combine(data, AvatarStore.FOLDER);
        Directory.CreateDirectory(avatars);
        var record = new UserData { _isPrivacy = true };
        using var surface = SKSurface.Create(new SKImageInfo(320, 320));
        for (int i = 0; i < count; i++)
        {
            // The casts keep the low byte, so colours wrap round: i = 7 gives 259 for red, stored
            // as 3.
            surface.Canvas.Clear(new SKColor((byte)(i * 37), (byte)(i * 91), (byte)(i * 53)));
            using SKImage image = surface.Snapshot();
            using SKData jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 85);
            string path = Path.Combine(avatars, $"{i:00000}.jpg");
            File.WriteAllBytes(path, jpeg.ToArray());
            // The number in brackets keeps the keys distinct, since the time repeats every 3,600
            // contacts: 61 and 3661 both give 10:01:01. With equal keys the later contact would
            // replace the earlier one.
            record._contact[$"1/1/2026 10:{i / 60 % 60:00}:{i % 60:00} AM ({i})"] = [$"Caller {i}", $"555-{i:0000}", "Samsung_original", path];
        }
        SaveSystem.SavePlayer(record);
    }
}
