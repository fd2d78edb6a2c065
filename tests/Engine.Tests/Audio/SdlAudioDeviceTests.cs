using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Xunit.Abstractions;
using static Engine.Tests.Audio.Signals;

namespace Engine.Tests.Audio;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdlAudioCollection
{
    public const string Name = "SDL audio device";
}

/// <summary>A real run through SDL: its disk driver writes what the device played, which is then measured.</summary>
[Collection(SdlAudioCollection.Name)]
public class SdlAudioDeviceTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void DiskDriverRecordsWhatWasPlayedAtItsLevel()
    {
        string file = Path.Combine(Path.GetTempPath(), $"zonkbox-sdl-disk-{Guid.NewGuid():N}.f32");
        try
        {
            var mixer = new AudioMixer();
            var device = SdlAudioDevice.TryOpen(mixer, new SdlAudioOptions { Driver = "disk", DiskOutputFile = file }, out string error);
            Skip.If(device is null, "SDL audio could not start here: " + error);
            using (device)
            {
                // SDL audio may already be up in this process under another driver.
                Skip.If(device!.Driver != "disk", $"SDL audio runs the '{device.Driver}' driver, not 'disk'.");
                output.WriteLine(device.Description);
                var player = new AudioPlayer(mixer, SineClip(440, Rate / 4, amplitude: 0.8f)) { Volume = 0.5f };
                player.Play();

                // The disk driver consumes in real time, so this is the one test that waits.
                var clock = Stopwatch.StartNew();
                while (player.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
                Assert.False(player.IsPlaying, "the sound did not end on the SDL device");

                // Once nothing sounds the stream rests; the next play wakes it and is played whole.
                while (!device.Resting && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
                Assert.True(device.Resting, "the stream did not rest after the sound ended");
                player.Play();
                Assert.False(device.Resting);
                while (player.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
                Assert.False(player.IsPlaying, "the second sound did not end on the SDL device");
                Thread.Sleep(30);
            }

            var left = Channel(MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(file)).ToArray(), 0);
            var (first, second) = SplitAtLongestSilence(left);
            foreach (var sounding in new[] { first, second })
            {
                Assert.InRange(sounding.Length, Rate / 4 - 4, Rate / 4 + 4);
                Assert.Equal(0.4 / Math.Sqrt(2), Rms(sounding), 0.004);
            }
            Assert.True(mixer.LatencyCount >= 2);

            // The forced driver does not stick to the next device opened without one.
            using var next = SdlAudioDevice.TryOpen(new AudioMixer(), null, out _);
            Assert.NotEqual("disk", next?.Driver);
        }
        finally { File.Delete(file); }
    }

    // The two sounds either side of the longest silent stretch, each from its first to its last audible sample.
    private static (float[] First, float[] Second) SplitAtLongestSilence(float[] mono)
    {
        var all = Sounding(mono).ToArray();
        int bestStart = 0, bestLength = 0, run = 0;
        for (int i = 0; i < all.Length; i++)
        {
            run = Math.Abs(all[i]) <= 1e-4f ? run + 1 : 0;
            if (run > bestLength) { bestLength = run; bestStart = i - run + 1; }
        }
        Assert.True(bestLength > Rate / 10, "the two sounds ran together");
        return (Sounding(all[..bestStart]).ToArray(), Sounding(all[(bestStart + bestLength)..]).ToArray());
    }
}
