/*
 * Stresses one mixer from two threads: a task mixes block after block and records the peak, while
 * the test thread makes 50,000 random draws of calls on eight players. Then the players are
 * stopped, the task ends, and the test thread mixes once itself to see that silence follows. The
 * seed fixes the calls, not how the threads interleave.
 */
using Engine.Audio;
using static Engine.Tests.Audio.Signals;

namespace Engine.Tests.Audio;

public class MixerConcurrencyTests
{
    [Fact]
    public async Task MainThreadChangesRaceTheMixerSafely()
    {
        var mixer = new AudioMixer();
        var clips = new[] { SineClip(440, 2000), SineClip(660, Rate, 0.3f) };
        var players = Enumerable.Range(0, 8).Select(i => new AudioPlayer(mixer, clips[i % 2]) { Loop = i % 3 == 0 }).ToList();
        using var stop = new CancellationTokenSource();
        float peak = 0;
        var audio = Task.Run(() =>
        {
            var buffer = new float[AudioFormat.BufferFrames * 2];
            while (!stop.IsCancellationRequested)
            {
                mixer.Mix(buffer);
                foreach (float v in buffer) peak = Math.Max(peak, Math.Abs(v));
            }
        });

        var random = new Random(3);
        for (int i = 0; i < 50_000; i++)
        {
            var player = players[random.Next(players.Count)];
            switch (random.Next(8))
            {
                case 0 or 1: player.Play(); break;
                case 2: player.Stop(); break;
                case 3: player.Pause(); break;
                case 4: player.UnPause(); break;
                case 5: player.Volume = (float)random.NextDouble(); break;
                case 6: player.Pitch = 0.5f + (float)random.NextDouble(); break;
                // Other draws of 7 do nothing, so disposal stays rare; the new player takes the
                // same slot, which keeps the count at eight.
                case 7 when i % 1000 == 7:
                    player.Dispose();
                    players[players.IndexOf(player)] = new AudioPlayer(mixer, clips[0]);
                    break;
            }
        }
        foreach (var player in players) player.Stop();
        stop.Cancel();
        // Waits so that peak is final and a failure while mixing surfaces here; from now on only
        // this thread mixes.
        await audio;

        Assert.InRange(peak, 0f, 1f);
        // Past the stop fade, nothing sounds.
        var after = Mix(mixer, 512);
        Assert.Equal(0f, after.AsSpan(AudioMixer.FadeFrames * 2).ToArray().Max(Math.Abs));
        Assert.All(players, p => Assert.False(p.IsPlaying));
        Assert.Equal(players.Count, mixer.VoiceCount);
    }
}
