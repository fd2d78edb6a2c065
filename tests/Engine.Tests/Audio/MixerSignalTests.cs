/*
 * Renders known clips through an AudioMixer and measures the output, so level, pitch, looping and
 * limiting are judged by the signal itself. Constant clips show the gain as an exact value, while
 * sines show frequency, seams and distortion. Each test builds its own mixer, so no voice carries
 * over from one to the next.
 */
using Engine.Audio;
using static Engine.Tests.Audio.Signals;

namespace Engine.Tests.Audio;

public class MixerSignalTests
{
    [Theory]
    [InlineData(1.0f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.1f, 0.05f)]
    [InlineData(0.0f, 0.0f)]
    public void VolumeScalesAmplitudeAndMonoFeedsBothChannels(float volume, float expected)
    {
        var mixer = new AudioMixer();
        var player = new AudioPlayer(mixer, ConstantClip(0.5f, Rate)) { Volume = volume };
        player.Play();

        var output = Mix(mixer, 1024);

        Assert.All(output, v => Assert.Equal(expected, v, 1e-4f));
    }

    [Fact]
    public void StereoClipKeepsItsChannels()
    {
        var mixer = new AudioMixer();
        var clip = AudioClip.FromFloat("stereo", [.. Enumerable.Range(0, 512).SelectMany(_ => new[] { 0.5f, -0.25f })], 2);
        new AudioPlayer(mixer, clip).Play();

        var output = Mix(mixer, 512);

        Assert.All(Channel(output, 0), v => Assert.Equal(0.5f, v, 1e-4f));
        Assert.All(Channel(output, 1), v => Assert.Equal(-0.25f, v, 1e-4f));
    }

    // A 1 kHz tone of 4800 frames: the pitch sets both how long it lasts and the frequency heard.
    [Theory]
    [InlineData(2.0f)]
    [InlineData(1.5f)]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    public void PitchScalesDurationAndFrequency(float pitch)
    {
        const int clipFrames = 4800;
        var mixer = new AudioMixer();
        var player = new AudioPlayer(mixer, SineClip(1000, clipFrames)) { Pitch = pitch };
        player.Play();

        var output = new List<float>();
        int framesWhenEnded = 0;
        // The cap of 38400 frames ends a play that never stops; framesWhenEnded then stays 0 and
        // the range check fails.
        while (player.IsPlaying && output.Count < clipFrames * 8)
        {
            output.AddRange(Channel(Mix(mixer, 64), 0));
            if (!player.IsPlaying) framesWhenEnded = output.Count;
        }

        int expectedFrames = (int)Math.Ceiling(clipFrames / pitch);
        // The end is seen only after a whole block, hence the slack: at pitch 2 the 2400 frames
        // end inside the 38th block of 64, so 2432 are counted.
        Assert.InRange(framesWhenEnded, expectedFrames, expectedFrames + 64);
        var sounding = output.ToArray().AsSpan(0, expectedFrames - 4);
        Assert.Equal(1000 * pitch, Frequency(sounding), 1000 * pitch * 0.005);
    }

    // 480 frames hold exactly ten periods of 1 kHz, so a correct loop is one unbroken tone. It starts
    // off a zero crossing and a peak, so both a wrong neighbour and a skipped frame at the seam show.
    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.25f)]
    [InlineData(0.8f)]
    public void LoopSeamIsContinuous(float pitch)
    {
        var mixer = new AudioMixer();
        var player = new AudioPlayer(mixer, SineClip(1000, 480, phase: Math.PI / 4)) { Loop = true, Pitch = pitch };
        player.Play();

        // At pitch 1 this is 12 passes through the clip, so 11 seams.
        var left = Channel(Mix(mixer, 480 * 12), 0);

        Assert.True(player.IsPlaying);
        // A jump at the seam would exceed the tone's own slope; the RMS check after it catches a
        // gap smooth enough to pass here.
        Assert.InRange(MaxStep(left), 0, SineSlope(1000 * pitch, 0.5f) * 1.03f);
        Assert.InRange(Rms(left), 0.5 / Math.Sqrt(2) * 0.99, 0.5 / Math.Sqrt(2) * 1.01);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(32)]
    public void LoudSumsStayWithinFullScaleWithoutFlatTops(int voices)
    {
        var mixer = new AudioMixer();
        // The voices are identical and in phase, so their peaks add up: 1.8 for two, 28.8 for 32.
        for (int i = 0; i < voices; i++)
            new AudioPlayer(mixer, SineClip(500, Rate / 4, 0.9f)).Play();

        var left = Channel(Mix(mixer, Rate / 4), 0);

        Assert.All(left, v => Assert.InRange(v, -1f, 1f));
        // Once the limiter has settled, the tone keeps its shape: a clipped sine would turn square.
        var settled = left.AsSpan(Rate / 20, Rate / 10);
        // Cut at the same frames as the output, so both tones line up in phase.
        var reference = Sine(500, Rate / 4, 1f).AsSpan(Rate / 20, Rate / 10);
        Assert.True(Correlation(settled, reference) > 0.995, $"correlation {Correlation(settled, reference)}");
    }

    [Fact]
    public void ModerateSumPassesUntouched()
    {
        var mixer = new AudioMixer();
        new AudioPlayer(mixer, ConstantClip(0.4f, Rate)).Play();
        new AudioPlayer(mixer, ConstantClip(0.45f, Rate)).Play();

        Assert.All(Mix(mixer, 2048), v => Assert.Equal(0.85f, v, 1e-4f));
    }

    /// <summary>
    /// Divides by the energy of both spans, so a constant gain drops out and only the shape counts:
    /// a scaled sine gives 1, a square wave against its sine about 0.9. The second span must be at
    /// least as long as the first; silence gives NaN, which fails the comparison.
    /// </summary>
    private static double Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        return ab / Math.Sqrt(aa * bb);
    }
}
