using Engine.Audio;
using static Engine.Tests.Audio.Signals;

namespace Engine.Tests.Audio;

/// <summary>No transport or parameter change may put a step into the output bigger than the signal's own slope allows.</summary>
public class MixerSmoothnessTests
{
    private const float Amplitude = 0.5f;
    private const double Hz = 1000;

    [Theory]
    [InlineData("stop", false)]
    [InlineData("pause", false)]
    [InlineData("dispose", false)]
    [InlineData("restart", true)]
    [InlineData("seek", true)]
    [InlineData("pause mix resume", true)]
    [InlineData("volume", true)]
    [InlineData("pitch", true)]
    public void ChangesWhileSoundingDoNotClick(string change, bool soundsAfter)
    {
        var mixer = new AudioMixer();
        var player = new AudioPlayer(mixer, SineClip(Hz, Rate, Amplitude));
        player.Play();
        // 250 frames in: mid-cycle, far from a zero crossing, where a hard cut would jump by ~0.4.
        var heard = new List<float>(Channel(Mix(mixer, 250), 0));

        float allowance = SineSlope(Hz, Amplitude);
        foreach (string step in change.Split(' '))
        {
            switch (step)
            {
                case "stop": player.Stop(); break;
                case "pause": player.Pause(); break;
                case "mix": heard.AddRange(Channel(Mix(mixer, 256), 0)); break;
                case "resume": player.UnPause(); break;
                case "dispose": player.Dispose(); break;
                // A restart or a seek crossfades: for 2 ms two tones overlap, each within its slope.
                case "restart": player.Play(); allowance *= 2; break;
                case "seek": player.Time = 0.3; allowance *= 2; break;
                case "volume": player.Volume = 0.1f; break;
                case "pitch": player.Pitch = 2f; allowance *= 2; break;
            }
        }
        var after = Channel(Mix(mixer, 1024), 0);

        var joined = heard.Concat(after).ToArray();
        // Two overlapping fades (old out, new in), each at least 1 ms long, add at most their ramp steps.
        const float fadeSteps = 2 * Amplitude / (Rate / 1000);
        Assert.InRange(MaxStep(joined), 0, allowance + fadeSteps);
        Assert.Equal(soundsAfter, Rms(after.AsSpan(after.Length / 2)) > 0.01);
        if (!soundsAfter) Assert.Equal(0f, after.AsSpan(AudioMixer.FadeFrames).ToArray().Max(Math.Abs));
    }

    [Fact]
    public void VolumeChangeGlidesToTheNewLevel()
    {
        var mixer = new AudioMixer();
        var player = new AudioPlayer(mixer, ConstantClip(0.5f, Rate));
        player.Play();
        Mix(mixer, 256);

        player.Volume = 0.2f;
        var left = Channel(Mix(mixer, 512), 0);

        Assert.True(left[0] > 0.49f, $"first sample after the change {left[0]}");
        Assert.InRange(MaxStep(left), 0, 0.4f / AudioMixer.ParameterRampFrames * 1.01f);
        Assert.Equal(0.1f, left[^1], 1e-5f);
    }
}
