/*
 * Checks that an audio player reports its new state as soon as a call returns, while the mixer
 * catches up when it is next asked for frames. No device or audio thread takes part: a test calls
 * the player, then pulls frames through the mixer by hand, so playback time moves by frame counts
 * and not by the clock. At the sample rate these numbers imply, 4800 frames are 0.1 s. The last
 * class covers bad parameters and the warnings they leave.
 */
using Engine.Audio;
using static Engine.Tests.Audio.Signals;

namespace Engine.Tests.Audio;

public class PlayerStateTests
{
    // Steps run on the main thread; "mix" hands one buffer to the mixer in between.
    // The expected state must hold right after the last step, whether or not the mixer has run.
    [Theory]
    [InlineData("play", true, false)]
    [InlineData("play stop", false, false)]
    [InlineData("play pause", false, true)]
    [InlineData("play pause resume", true, false)]
    [InlineData("play mix pause mix resume", true, false)]
    [InlineData("play pause stop", false, false)]
    [InlineData("play pause play", true, false)]
    [InlineData("play play", true, false)]
    [InlineData("play mix stop play", true, false)]
    [InlineData("pause", false, false)]
    [InlineData("resume", false, false)]
    [InlineData("stop resume", false, false)]
    [InlineData("play stop pause resume", false, false)]
    public void StateChangesAtOnce(string steps, bool playing, bool paused)
    {
        var mixer = new AudioMixer();
        var player = new AudioPlayer(mixer, SineClip(440, Rate));
        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "play": player.Play(); break;
                case "stop": player.Stop(); break;
                case "pause": player.Pause(); break;
                case "resume": player.UnPause(); break;
                case "mix": Mix(mixer, 256); break;
            }
        }
        Assert.Equal((playing, paused), (player.IsPlaying, player.IsPaused));

        // The mixer agrees once it has caught up: sound only when playing.
        var output = Mix(mixer, 512);
        // The first 256 floats, 128 stereo frames, are left out so that a short fade after a stop
        // or pause is not taken for sound. A sine of amplitude 0.5 has an RMS near 0.35, well over
        // the limit.
        Assert.Equal(playing, Rms(output.AsSpan(256)) > 0.1);
        Assert.Equal((playing, paused), (player.IsPlaying, player.IsPaused));
    }

    [Fact]
    public void OneShotEndsInTheBufferThatMixesItsLastFrame()
    {
        var mixer = new AudioMixer();
        var player = new AudioPlayer(mixer, SineClip(440, 1000));
        player.Play();

        // The output holds two floats per frame, so this takes 999 of the clip's 1000 frames and
        // leaves one for the next call.
        mixer.Mix(new float[999 * 2]);
        Assert.True(player.IsPlaying);
        mixer.Mix(new float[1 * 2]);
        Assert.False(player.IsPlaying);

        // Ended means stopped: pausing and resuming do not bring it back; Play does.
        player.Pause();
        player.UnPause();
        Assert.False(player.IsPlaying);
        player.Play();
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void TimeFollowsPlaybackSeekAndPause()
    {
        var mixer = new AudioMixer();
        var player = new AudioPlayer(mixer, SineClip(440, Rate * 2));
        // A seek on a player that has not started is dropped: Time reads 0 here and still 0 after
        // Play.
        player.Time = 1;
        Assert.Equal(0, player.Time);

        player.Play();
        Assert.Equal(0, player.Time);
        Mix(mixer, 4800);
        Assert.Equal(0.1, player.Time, 1e-9);

        player.Time = 1.5;
        // The new position can be read before the mixer has run, and the next 4800 frames count on
        // from it: 1.5 + 0.1 = 1.6.
        Assert.Equal(1.5, player.Time, 1e-9);
        Mix(mixer, 4800);
        Assert.Equal(1.6, player.Time, 1e-9);

        player.Pause();
        Mix(mixer, 4800);
        Assert.Equal(1.6, player.Time, 1e-9);
        player.UnPause();
        Mix(mixer, 2400);
        // The 2400 frames add 0.05 s to the held 1.6; the 4800 mixed during the pause added
        // nothing.
        Assert.Equal(1.65, player.Time, 1e-9);

        player.Stop();
        Assert.Equal(0, player.Time);
    }

    [Fact]
    public async Task ClipThatIsNotReadyStartsWhenFilledOnlyIfStillPlaying()
    {
        var mixer = new AudioMixer();
        var waited = new AudioClip("later");
        var cancelled = new AudioClip("cancelled");
        var playing = new AudioPlayer(mixer, waited);
        var stopped = new AudioPlayer(mixer, cancelled);
        playing.Play();
        stopped.Play();
        stopped.Stop();
        Assert.True(playing.IsPlaying);
        // A player whose clip has no data yet counts as playing but gives silence, and this wait
        // uses up none of the clip.
        Assert.All(Mix(mixer, 1024), v => Assert.Equal(0f, v));

        var samples = Enumerable.Repeat(0.25f, 2000).ToArray();
        // Both fills run on pool threads and are awaited, so the data is in place before the next
        // mix.
        await Task.WhenAll(Task.Run(() => waited.SetData(samples, 1)), Task.Run(() => cancelled.SetData(samples, 1)));
        Assert.True(waited.IsReady);

        // Only the one still playing sounds, from its first frame, and it lasts its full length.
        var output = Mix(mixer, 2000);
        // The mono value reaches both channels at full level from the first frame, with no
        // fade-in. If the stopped player sounded as well, the sum would be 0.5.
        Assert.All(output, v => Assert.Equal(0.25f, v, 1e-4f));
        Assert.False(playing.IsPlaying);
        Assert.False(stopped.IsPlaying);
    }
}

/// <summary>
/// Shares its collection with the other class that captures audio warnings, so xUnit does not run
/// them side by side and neither picks up the other's lines.
/// </summary>
[Collection(AudioLogCollection.Name)]
public class PlayerWarningTests
{
    [Fact]
    public void BadParametersAreRefusedWithAWarningAndKeepTheOldValue()
    {
        using var warnings = new CapturedAudioWarnings();
        var player = new AudioPlayer(new AudioMixer()) { Pitch = 1.5f, Volume = 0.5f };
        player.Pitch = 0;
        player.Pitch = float.NaN;
        player.Volume = float.NaN;
        player.Volume = 3;
        player.Play(); // no clip: warned once
        player.Play();

        Assert.Equal((1.5f, 1f, false), (player.Pitch, player.Volume, player.IsPlaying));
        // Two lines come from pitch, one from the NaN volume and one from the first Play. The
        // volume of 3 is brought down to 1 without a warning.
        Assert.Equal(4, warnings.Lines.Count);
    }
}
