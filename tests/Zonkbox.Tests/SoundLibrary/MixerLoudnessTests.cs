using Engine.Audio;
using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>What the listener hears: mono and stereo sounds equally loud once the mixer has placed them.</summary>
public sealed class MixerLoudnessTests(RenderedLibraryFixture fx) : IClassFixture<RenderedLibraryFixture>
{
    /// <summary>Loudness of the mixer's stereo output for one play of the sound, less the library's figure for it.</summary>
    private static double PlayedOffset(Zonkbox.Sounds.RenderedSound s)
    {
        var mixer = new AudioMixer();
        using var player = new AudioPlayer(mixer, AudioClip.FromPcm16(s.EntryName, s.Samples.Span, s.Channels));
        player.Play();
        var output = new float[s.Frames * 2];
        for (int at = 0; at < output.Length; at += 1024) mixer.Mix(output.AsSpan(at, Math.Min(1024, output.Length - at)));
        var left = new float[s.Frames];
        var right = new float[s.Frames];
        for (int i = 0; i < s.Frames; i++) { left[i] = output[2 * i]; right[i] = output[2 * i + 1]; }
        // Both are per channel as played: a mono sound sounds on both sides at once.
        return Loudness.Measure(left, right, s.Definition.Loop) - s.Lufs;
    }

    [Fact]
    public void MonoAndStereoSoundsPlayEquallyLoud()
    {
        var stereo = fx.Library.Sounds.Where(s => s.Channels == 2).ToList();
        var mono = fx.Library.Sounds.Where(s => s.Channels == 1 && !s.Definition.Loop).Take(stereo.Count).ToList();
        Assert.NotEmpty(stereo);
        var offsets = stereo.Concat(mono).Select(s => (s.EntryName, s.Channels, Offset: PlayedOffset(s))).ToList();
        double monoMean = offsets.Where(o => o.Channels == 1).Average(o => o.Offset);
        double stereoMean = offsets.Where(o => o.Channels == 2).Average(o => o.Offset);
        Assert.True(Math.Abs(monoMean - stereoMean) <= 0.5, $"mono {monoMean:0.00} LU, stereo {stereoMean:0.00} LU from their figures");
        Assert.All(offsets, o => Assert.True(Math.Abs(o.Offset - monoMean) <= 0.5, $"{o.EntryName}: {o.Offset:0.00} LU"));
    }
}
