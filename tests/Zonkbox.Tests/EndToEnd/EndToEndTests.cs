/*
 * Drives the app with automation scripts and checks what a user would notice: the right sound is
 * heard, a favourite survives a restart and a much-opened sound leads the hot list. The scripts'
 * waitfor and expect lines do much of the checking, and Succeeded turns a nonzero exit code into a
 * failure that shows the run's log. Sound looks up a definition by a position that counts from 1,
 * while the scripts' "#Sound n" buttons count from 0. The audio test also reduces the capture and
 * the library's clip to mono and compares them with BestCorrelation.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Zonkbox.Catalog;
using Zonkbox.Sounds;

namespace Zonkbox.Tests.EndToEnd;

/// <summary>The app run as a user runs it, from the home screen, each run its own process on its own data folder.</summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zonkbox-e2e-" + Guid.NewGuid().ToString("N"));

    public EndToEndTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Lies one level below _folder because AppProcess writes each script into the data folder's
    /// parent. It is not created here: the first run finds no player file and seeds a record with
    /// consent given.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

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

    /// <summary>
    /// Single throws if no definition or more than one fits, so a change in the library shows up
    /// here and not as a puzzling script failure.
    /// </summary>
    private static SoundDefinition Sound(PrankType category, int position) =>
        Zonkbox.Sounds.SoundLibrary.Definitions.Single(d => !d.IsRingtone && d.Category == (int)category && d.Position == position);

    private static void Succeeded(AppProcess.Result run) => Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");

    [Fact]
    public void PressingTheFirstAirhornSoundPlaysIt()
    {
        string capture = Path.Combine(_folder, "audio.f32");
        Succeeded(AppProcess.Run(Data, "play",
        [
            "waitfor \"Airhorn\" 60",
            "click \"Airhorn\"",
            "waitfor \"#Sound 0\"",
            "click \"#Sound 0\"",
            "waitfor \"#touchZone\"",
            "wait 1",
            "click \"#touchZone\"",
            "wait 2",
            "quit",
        ], capture));

        float[] mixed = MonoFrames(capture);
        // The first frame louder than 0.01 counts as the start of the sound.
        int onset = Array.FindIndex(mixed, s => MathF.Abs(s) > 0.01f);
        // SampleRate frames are one second, which the script's "wait 1" before the press more than
        // covers. A silent capture gives -1 and fails here as well.
        Assert.True(onset > AudioFormat.SampleRate, $"the capture should be silent until the press, but sound starts at frame {onset}");
        // The sound that plays is the sound chosen: its samples line up with the library's clip.
        var clips = new SoundLibraryClips(Zonkbox.Sounds.SoundLibrary.Definitions);
        SoundLibraryPreload.LoadInto(clips, Path.Combine(Data, "cache"), null, _ => { });
        SoundDefinition first = Sound(PrankType.AIRHORN, 1);
        AudioClip clip = clips.Clips.Single(c => c.Name == first.ClipName || c.Name == first.EntryName);
        Assert.True(BestCorrelation(mixed, onset, MonoFrames(clip)) > 0.8, "the captured sound does not match the first Airhorn sound");
    }

    [Fact]
    public void AFavouriteMarkedInOneRunIsListedOnTheFavouritesTabOfTheNext()
    {
        string name = Sound(PrankType.AIRHORN, 2).DisplayName;
        Succeeded(AppProcess.Run(Data, "mark",
        [
            "waitfor \"Airhorn\" 60",
            "click \"Airhorn\"",
            "waitfor \"#Sound 1\"",
            "click \"#Sound 1\"",
            "waitfor \"#loveButton\"",
            "wait 0.5",
            "click \"#loveButton\"",
            "wait 0.5",
            "quit",
        ]));

        // Uses the same data folder as the first run, whose player file keeps AppProcess from
        // seeding a new one, so the favourite must come from what that run saved.
        Succeeded(AppProcess.Run(Data, "favourites",
        [
            "waitfor \"#tabLove\" 60",
            "click \"#tabLove\"",
            "waitfor \"#LoveBanner 0\"",
            $"expect \"{name}\"",
            "expectnot \"#LoveBanner 1\"",
            "expectnot \"No favourites yet\"",
            "quit",
        ]));
    }

    [Fact]
    public void ASoundOpenedThreeTimesHeadsTheHotList()
    {
        string name = Sound(PrankType.FART, 3).DisplayName;
        var script = new List<string> { "waitfor \"Fart\" 60", "click \"Fart\"" };
        // Each pass opens the sound's page and goes back to the list, which makes three openings.
        // The waits leave time between a page's appearance and the next click.
        for (int i = 0; i < 3; i++)
        {
            script.AddRange(["waitfor \"#Sound 2\"", "wait 0.3", "click \"#Sound 2\"", "waitfor \"#touchZone\"", "wait 0.8", "click \"#backButton\""]);
        }
        // The first back click leaves the category for the home screen, where the tabs are. The
        // name is checked on the page that the top banner opens.
        script.AddRange(
        [
            "waitfor \"#Sound 2\"",
            "click \"#backButton\"",
            "waitfor \"#tabHot\"",
            "click \"#tabHot\"",
            "waitfor \"#HotBanner 0\"",
            "wait 0.3",
            "click \"#HotBanner 0\"",
            "waitfor \"#touchZone\"",
            "wait 0.8",
            $"expect \"{name}\"",
            "quit",
        ]);
        Succeeded(AppProcess.Run(Data, "hot", script));
    }

    /// <summary>Raw interleaved stereo F32LE as one mono value per frame.</summary>
    internal static float[] MonoFrames(string capture)
    {
        // The cast reads the floats in the machine's own byte order, so it fits the little-endian
        // capture on a little-endian machine. A frame is two floats: 0.2 and 0.4 become 0.3, and
        // an odd float at the end is dropped.
        byte[] bytes = File.ReadAllBytes(capture);
        ReadOnlySpan<float> samples = MemoryMarshal.Cast<byte, float>(bytes);
        var mono = new float[samples.Length / 2];
        for (int i = 0; i < mono.Length; i++)
        {
            mono[i] = (samples[2 * i] + samples[2 * i + 1]) / 2f;
        }
        return mono;
    }

    /// <summary>
    /// Averages the channels of each frame and divides by short.MaxValue, which brings the 16-bit
    /// samples to the capture's scale of about -1 to 1. The clip's data must already be loaded.
    /// </summary>
    internal static float[] MonoFrames(AudioClip clip)
    {
        short[] samples = clip.Data!.Samples;
        int channels = clip.Channels;
        var mono = new float[clip.LengthFrames];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                sum += samples[i * channels + c];
            }
            mono[i] = sum / channels / short.MaxValue;
        }
        return mono;
    }

    /// <summary>Normalised correlation of the clip's first half second with the capture near the onset, best lag.</summary>
    internal static double BestCorrelation(float[] capture, int onset, float[] clip)
    {
        int n = Math.Min(clip.Length, AudioFormat.SampleRate / 2);
        double best = 0;
        // The onset is where the sound passes a threshold, so a clip with a quiet beginning really
        // starts earlier. The search therefore reaches 2048 frames back but only 64 forward, and
        // skips windows that leave the capture.
        for (int lag = -2048; lag <= 64; lag++)
        {
            int start = onset + lag;
            if (start < 0 || start + n > capture.Length)
            {
                continue;
            }
            double xy = 0, xx = 0, yy = 0;
            for (int i = 0; i < n; i++)
            {
                double x = capture[start + i], y = clip[i];
                xy += x * y;
                xx += x * x;
                yy += y * y;
            }
            // A silent window has no energy and would mean dividing by zero.
            if (xx > 0 && yy > 0)
            {
                // Dividing by both energies cancels the volume: a capture at half the clip's level
                // gives 0.5 / sqrt(0.25) = 1. Since best starts at 0, a negative match counts as
                // none.
                best = Math.Max(best, xy / Math.Sqrt(xx * yy));
            }
        }
        return best;
    }
}
