using Engine.Audio;
using Zonkbox.Sounds;

namespace Zonkbox.Tests.EndToEnd;

/// <summary>A fake call as a user stages one: a new caller with a picture from their own folder, five seconds, the ringing call ended.</summary>
public sealed class FakeCallEndToEndTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zonkbox-e2e-call-" + Guid.NewGuid().ToString("N"));

    public FakeCallEndToEndTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    [Fact]
    public void ACallCreatedOnTheFormRingsLoopsAndVibratesUntilItIsEnded()
    {
        string home = Path.Combine(_folder, "home");
        FakeCall.Pictures.Write(Path.Combine(home, "Pictures"), "mum.png", 320, 320, SkiaSharp.SKEncodedImageFormat.Png);
        string data = Path.Combine(_folder, "data");
        string capture = Path.Combine(_folder, "audio.f32");
        AppProcess.Result run = AppProcess.Run(data, "call",
        [
            "waitfor \"Airhorn\" 60",
            "click \"#tabCall\"",
            "waitfor \"#inputName\"",
            "wait 0.5",
            "click \"#inputName\"",
            "type \"Mum\"",
            "click \"#inputNunber\"",
            "type \"555 0100\"",
            "click \"#buttonAddImage\"",
            "waitfor \"#pickerEntry 0\"",
            "click \"#pickerEntry 0\"",
            "wait 0.5",
            "click \"#pickerChoose\"",
            "wait 0.5",
            "click \"#btnDone\"",
            "waitfor \"#set\"",
            "expect \"Mum\"",
            "wait 0.5",
            "click \"#btn5s\"",
            "click \"#set\"",
            "waitfor \"#btnDecline\" 10",
            "expect \"555 0100\"",
            "wait 10",
            "click \"#btnDecline\"",
            "wait 3",
            "expectnot \"#btnDecline\"",
            "quit",
        ], capture, environment: new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");

        // Silent until the countdown ends, then the Android ringtone, then silent again once ended.
        float[] mixed = EndToEndTests.MonoFrames(capture);
        int onset = Array.FindIndex(mixed, s => MathF.Abs(s) > 0.01f);
        int last = Array.FindLastIndex(mixed, s => MathF.Abs(s) > 0.01f);
        Assert.True(onset > 5 * AudioFormat.SampleRate, $"sound starts at frame {onset}, before the countdown could end");
        // Rang for the ten seconds the call was left ringing, longer than the ringtone itself: it loops.
        Assert.InRange((last - onset) / (double)AudioFormat.SampleRate, 9.5, 11.0);
        Assert.True(mixed.Length - last > 2 * AudioFormat.SampleRate, "the ringtone went on after the call was ended");
        var clips = new SoundLibraryClips(Zonkbox.Sounds.SoundLibrary.Definitions);
        SoundLibraryPreload.LoadInto(clips, Path.Combine(data, "cache"), null, _ => { });
        AudioClip ringtone = clips.Clips.Single(c => c.Name == Zonkbox.Sounds.SoundLibrary.SamsungRingtone);
        Assert.True(EndToEndTests.BestCorrelation(mixed, onset, EndToEndTests.MonoFrames(ringtone)) > 0.8, "what rang is not the Android ringtone");

        // Bursts at once and every three seconds while it rang; the banner asked for again at the end.
        string[] lines = run.Output.Split('\n');
        Assert.Equal(4, lines.Count(l => l.Contains("Haptics: Continuous intensity 1 sharpness 1 for 2 s", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("Haptics: Stop", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Window attention requested", StringComparison.Ordinal));
        int declined = Array.FindLastIndex(lines, l => l.Contains("Haptics: Stop", StringComparison.Ordinal));
        Assert.Contains(lines[declined..], l => l.Contains("ShowBanner", StringComparison.Ordinal));
        // The picture is the app's own copy.
        Assert.Single(Directory.GetFiles(Path.Combine(data, "avatars")));
    }
}
