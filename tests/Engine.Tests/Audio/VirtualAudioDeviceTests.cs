/*
 * Drives an audio device that has no hardware behind it: each Advance call mixes as many frames as
 * the given time covers, so the tests run faster than real time and give exact frame counts. What
 * was mixed can be read back from memory through GetRecent or from a capture file. The second
 * class covers rounding over many steps, bad step values and a capture path that cannot be
 * written.
 */
using Engine.Audio;
using static Engine.Tests.Audio.Signals;

namespace Engine.Tests.Audio;

public class VirtualAudioDeviceTests
{
    private const double Frame = 1.0 / 144;

    [Fact]
    public void CaptureHoldsWhatWasPlayedAtItsLevel()
    {
        string file = Path.Combine(Path.GetTempPath(), $"zonkbox-capture-{Guid.NewGuid():N}.f32");
        try
        {
            var mixer = new AudioMixer();
            using (var device = AudioDeviceFactory.OpenVirtual(mixer, file, keepSeconds: 2))
            {
                var player = new AudioPlayer(mixer, SineClip(440, Rate / 2, amplitude: 0.8f)) { Volume = 0.5f };
                // One tick passes before Play, so the capture opens with about 333 silent frames
                // (48000 / 144). Sounding trims them off before the level is measured.
                device.Advance(Frame);
                player.Play();

                int frames = 0;
                // The limit of 144 ticks, one second, keeps the loop from hanging if the sound
                // does not end.
                while (player.IsPlaying && frames < 144) { device.Advance(Frame); frames++; }

                // Half a second of sound ends on the frame whose tick covers its last sample.
                Assert.Equal(72, frames);
                // The silent tick and the 72 sounding ones come to 73 * 333.33, rounded to 24333
                // frames; less the first 333, that is the clip's 24000.
                Assert.Equal((long)Math.Round(73 * Frame * Rate), device.FramesMixed);

                var recent = device.GetRecent();
                // The two seconds kept are longer than this run, so nothing has been dropped from
                // the front.
                Assert.Equal(device.FramesMixed * 2, recent.Length);
                var left = Channel(recent, 0);
                Assert.Equal(0.4 / Math.Sqrt(2), Rms(Sounding(left)), 0.004);
                Assert.Equal(left, Channel(recent, 1));

                // The device is still open here, so buffered samples must be pushed out before the
                // file is read.
                device.Flush();
                var written = File.ReadAllBytes(file);
                Assert.Equal(recent, System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(written).ToArray());
            }
        }
        finally { File.Delete(file); }
    }
}

[Collection(AudioLogCollection.Name)]
public class VirtualAudioDeviceWarningTests
{
    private const double Frame = 1.0 / 144;

    [Fact]
    public void MixesExactlyTheFramesThatElapsedAndRefusesBadSteps()
    {
        using var warnings = new CapturedAudioWarnings();
        var mixer = new AudioMixer();
        using var device = new VirtualAudioDevice(mixer);

        for (int i = 0; i < 144 * 3; i++) device.Advance(Frame);
        // The fraction of a frame left by each tick must be carried over: 432 ticks cut to 333
        // frames would give 143856, not 144000.
        Assert.Equal(3L * Signals.Rate, device.FramesMixed);

        device.AdvanceFrames(100);
        device.Advance(0);
        device.Advance(-1);
        device.Advance(double.NaN);
        Assert.Equal(3L * Signals.Rate + 100, device.FramesMixed);
        Assert.Equal(device.FramesMixed, mixer.FramesMixed);
        // Three steps added no frames but two warnings are expected, so one of the three is passed
        // over in silence.
        Assert.Equal(2, warnings.Lines.Count);
    }

    [Fact]
    public void UnwritableCaptureIsReportedAndTheDeviceRunsOn()
    {
        using var warnings = new CapturedAudioWarnings();
        // An ordinary file stands where the capture path needs a directory, so the capture file
        // cannot be created.
        string blocked = Path.Combine(Path.GetTempPath(), $"zonkbox-not-a-dir-{Guid.NewGuid():N}");
        File.WriteAllText(blocked, "");
        try
        {
            using var device = new VirtualAudioDevice(new AudioMixer(), Path.Combine(blocked, "capture.f32"));
            device.Advance(0.1);

            Assert.False(device.IsCapturing);
            Assert.Equal(4800, device.FramesMixed);
            Assert.Contains(warnings.Lines, w => w.Contains("capture.f32"));
        }
        finally { File.Delete(blocked); }
    }
}
