/*
 * Checks an AudioClip from both ends: the state it reports before and after SetData, and the
 * signal its samples give once a player and a mixer have rendered them.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void HoldsSixteenBitSamplesAndReportsItsLength()
    {
        var clip = new AudioClip("pending");
        Assert.Equal((false, 0, 0, 0L), (clip.IsReady, clip.Channels, clip.LengthFrames, clip.SampleBytes));

        clip.SetData(new float[96000 * 2], 2);

        Assert.Equal((true, 2, 96000, 2.0), (clip.IsReady, clip.Channels, clip.LengthFrames, clip.LengthSeconds));
        // Two bytes per sample: 96000 frames of 2 channels make 384000.
        Assert.Equal(96000 * 2 * sizeof(short), clip.SampleBytes);
    }

    /// <summary>
    /// The cases are three channels, refused even though 6 samples divide evenly, no channels at
    /// all, and two channels with 5 samples, which leaves half a frame.
    /// </summary>
    [Theory]
    [InlineData(3, 6)]
    [InlineData(0, 4)]
    [InlineData(2, 5)]
    public void RefusesMalformedData(int channels, int samples)
    {
        var clip = new AudioClip("bad");
        var e = Assert.ThrowsAny<ArgumentException>(() => clip.SetData(new float[samples], channels));
        Assert.Contains("bad", e.Message);
        Assert.False(clip.IsReady);
    }

    [Fact]
    public void FloatInputIsClampedAndNaNBecomesSilence()
    {
        var mixer = new AudioMixer();
        var clip = AudioClip.FromFloat("edges", [0.5f, 2f, -2f, float.NaN], 1);
        new AudioPlayer(mixer, clip).Play();

        var left = Signals.Channel(Signals.Mix(mixer, 4), 0);

        // Full scale comes out softened by the master bus, never beyond it.
        Assert.Equal(0.5f, left[0], 1e-4f);
        Assert.InRange(left[1], 0.9f, 1f);
        Assert.InRange(left[2], -1f, -0.9f);
        Assert.Equal(0f, left[3]);
    }
}
