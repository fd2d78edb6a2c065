using Engine.Audio;
using static Engine.Tests.Audio.Signals;

namespace Engine.Tests.Audio;

/// <summary>A device that stops pulling the mixer while it rests, and a play that must never be lost to it.</summary>
public class MixerRestGateTests
{
    private const int Block = AudioFormat.BufferFrames;

    /// <summary>Pulls like SDL does: silence without calling in while paused.</summary>
    private sealed class PullingDevice
    {
        private readonly AudioMixer _mixer;
        private bool _paused;

        public PullingDevice(AudioMixer mixer)
        {
            _mixer = mixer;
            Gate = new MixerRestGate(mixer, () => _paused = true, () => _paused = false);
        }

        public MixerRestGate Gate { get; }

        public bool Paused => _paused;

        public float[] Pull(int frames = Block)
        {
            var block = new float[frames * 2];
            if (_paused) return block;
            Gate.BeforeMix();
            _mixer.Mix(block);
            Gate.AfterMix(frames);
            return block;
        }

        public void PullFor(int frames)
        {
            for (int at = 0; at < frames; at += Block) Pull();
        }

        /// <summary>Pulls until the device pauses; the frames pulled, or -1 when it never did within a minute.</summary>
        public int PullUntilPaused()
        {
            for (int frames = 0; frames < 60 * Rate; frames += Block)
            {
                if (_paused) return frames;
                Pull();
            }
            return -1;
        }
    }

    [Theory]
    [InlineData("nothing played", true)]
    [InlineData("one-shot ended", true)]
    [InlineData("paused", true)]
    [InlineData("stopped loop", true)]
    [InlineData("loop", false)]
    [InlineData("clip without samples yet", false)]
    public void RestsOnlyWhenNothingCanSound(string situation, bool rests)
    {
        var mixer = new AudioMixer();
        var device = new PullingDevice(mixer);
        var player = new AudioPlayer(mixer, situation == "clip without samples yet" ? new AudioClip("later") : SineClip(440, Rate / 10));
        switch (situation)
        {
            case "one-shot ended": player.Play(); break;
            case "paused": player.Play(); device.Pull(); player.Pause(); break;
            case "stopped loop": player.Loop = true; player.Play(); device.Pull(); player.Stop(); break;
            case "loop": player.Loop = true; player.Play(); break;
            case "clip without samples yet": player.Play(); break;
        }

        device.PullFor(Rate);
        Assert.Equal(rests, device.Paused);
        if (situation == "loop") Assert.True(Rms(device.Pull()) > 0.1);
    }

    [Fact]
    public void WaitsOutTheHoldAfterTheLastSound()
    {
        var mixer = new AudioMixer();
        var device = new PullingDevice(mixer);
        var player = new AudioPlayer(mixer, SineClip(440, Block * 4));
        player.Play();
        device.PullFor(Block * 3);
        Assert.True(player.IsPlaying);

        // The block that carries the sound's last frame counts as the first at rest.
        int pulled = device.PullUntilPaused();
        Assert.InRange(pulled, MixerRestGate.HoldFrames - Block, MixerRestGate.HoldFrames + Block);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("resume a paused player")]
    [InlineData("play posted between the mix and the decision to rest")]
    public void APlayWakesTheRestingDeviceForItsVeryNextPull(string how)
    {
        var mixer = new AudioMixer();
        var device = new PullingDevice(mixer);
        var player = new AudioPlayer(mixer, SineClip(440, Rate));
        if (how == "resume a paused player")
        {
            player.Play();
            device.Pull();
            player.Pause();
        }
        // Up to the last pull before the device would rest.
        int blocksToRest = (MixerRestGate.HoldFrames + Block - 1) / Block;
        device.PullFor((blocksToRest - 1) * Block);
        Assert.False(device.Paused);

        if (how == "play posted between the mix and the decision to rest")
        {
            // The last pull before resting mixes silence; the play lands after that mix but before
            // the gate decides, as it can when the main thread posts while the audio thread mixes.
            var block = new float[Block * 2];
            device.Gate.BeforeMix();
            mixer.Mix(block);
            player.Play();
            device.Gate.AfterMix(Block);
        }
        else
        {
            device.Pull();
            Assert.True(device.Paused);
            if (how == "play") player.Play(); else player.UnPause();
        }

        Assert.False(device.Paused);
        var first = Channel(device.Pull(), 0);
        Assert.True(Rms(first) > 0.2, "the first pull after the play carries the sound");
    }

    [Fact]
    public void ASoundAfterARestAfterLimitingStartsAtItsOwnLevel()
    {
        var mixer = new AudioMixer();
        var device = new PullingDevice(mixer);
        // Two loud voices together push the sum far past the limiter's threshold.
        var a = new AudioPlayer(mixer, ConstantClip(0.9f, Rate / 10));
        var b = new AudioPlayer(mixer, ConstantClip(0.9f, Rate / 10));
        a.Play();
        b.Play();
        device.PullFor(Rate / 10);

        Assert.True(device.PullUntilPaused() > MixerRestGate.HoldFrames, "it rests only once the limiter has recovered");

        var quiet = new AudioPlayer(mixer, ConstantClip(0.5f, Rate / 10));
        quiet.Play();
        var block = Channel(device.Pull(), 0);
        Assert.Equal(0.5f, block[^1], 0.001f);
    }
}
