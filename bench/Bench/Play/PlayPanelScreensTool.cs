/*
 * Drives one play panel through five states in a headless host and writes a numbered PNG of each.
 * Run sets the scene up, optionally swaps in another catalog sound, then alternates actions on the
 * panel with a stretch of running time before each call to Shot. The states build on one another,
 * so moving a step changes the later pictures too.
 */
using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Resources;
using Engine.UI;
using Zonkbox;
using Zonkbox.Catalog;

namespace Bench.Play;

/// <summary>Renders the play panel at rest, playing, favourited and counting down to PNG files, with the draw time of each.</summary>
public sealed class PlayPanelScreensTool : IBenchmark
{
    public string Name => "play-screens";

    public string Description => "play panel screenshots at rest, playing, loved and with a countdown (args: [folder] [WxH] [category id] [sound id])";

    public void Run(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "zonkbox-play-screens");
        (int w, int h) = args.Length > 1 && args[1].Split('x') is [var a, var b] && int.TryParse(a, out int pw) && int.TryParse(b, out int ph) ? (pw, ph) : (1080, 1920);
        Directory.CreateDirectory(folder);
        Log.WriteToStderr = false;
        string data = Path.Combine(Path.GetTempPath(), "zonkbox-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = data, Width = w, Height = h, NetworkProbe = () => true });
            host.RenderFrames = true;
            host.Start();
            UiSystem.Current.SetScreenSize(w, h);
            // Five seconds of tone outlast the waits up to the third picture, so the sound is
            // still going when it is taken.
            var panel = PlayBenchScene.Build(toneSeconds: 5);
            // An unparsable or unknown category leaves the scene's default sound in place, and so
            // does a sound id missing from the category. Only the name, icon and record change;
            // the audio stays the generated tone.
            if (args.Length > 2 && int.TryParse(args[2], out int category) && CategoryTable.ForId(category) is { } entry)
            {
                int id = args.Length > 3 && int.TryParse(args[3], out int sound) ? sound : 1;
                var record = Assets.LoadAll<SoundRecord>(entry.DefaultPath).FirstOrDefault(r => r._idSound == id);
                if (record != null) panel.SetUpPanelPlay(record._nameSound, record._iconSound, PlayBenchScene.ToneEntry, record);
            }
            panel.ShowPanelPlay();
            host.RunFor(1.0);
            Shot(host, folder, "1-rest");

            var zone = panel.touchZone!;
            zone.Press();
            zone.Release();
            host.RunFor(0.72);
            Shot(host, folder, "2-playing");

            panel.ClickLovePanelPlay();
            host.RunFor(0.12);
            Shot(host, folder, "3-loved");

            // Playback is reset before a timer value is chosen, so the countdown picture starts
            // from a stopped sound and not from the one playing above.
            zone.ResetAudio();
            zone.timerDropdown!.value = 1;
            // The wait lets the countdown run for a while, so the picture shows it under way and
            // not at its first value.
            host.RunFor(1.3);
            Shot(host, folder, "4-countdown");

            zone.timerDropdown.Show();
            host.RunFor(0.2);
            Shot(host, folder, "5-timer-list");
            zone.timerDropdown.Hide();
            Console.WriteLine($"  written to {folder}");
        }
        finally
        {
            // The scratch data is removed on a best-effort basis: an I/O error here must not hide
            // the result or an earlier exception.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void Shot(HeadlessHost host, string folder, string name)
    {
        var sw = Stopwatch.StartNew();
        host.Screenshot(Path.Combine(folder, name + ".png"));
        Console.WriteLine($"  {name}: drawn and written in {sw.Elapsed.TotalMilliseconds:0.0} ms");
    }
}
