/*
 * Plays clips through AudioSource in two set-ups: a headless run whose output is captured to a
 * temporary file, and a non-headless runtime asked for a driver that does not exist. The first
 * test advances the kit's host, lets the kit go out of scope, then reads the capture back as
 * samples and measures start, level and end. The second builds its own runtime and listens on the
 * static log event, so it has to undo both itself.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.AudioComponents;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Timing;
using static Engine.Tests.Audio.Signals;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class AudioSourceTests
{
    [Fact]
    public void HeadlessCaptureHoldsWhatTheSourcePlayedAtItsLevel()
    {
        string file = Path.Combine(Path.GetTempPath(), $"zonkbox-ui-capture-{Guid.NewGuid():N}.f32");
        try
        {
            // The capture is read only after this block has disposed the kit, so the reading never
            // meets a file still being written.
            using (var kit = new UiKit())
            {
                AudioSystem audio = AudioSystem.Open(kit.Host.Runtime, file, null);
                var go = new GameObject("speaker");
                AudioSource source = go.AddComponent<AudioSource>(a =>
                {
                    a.clip = SineClip(440, Rate / 2, amplitude: 0.8f);
                    a.volume = 0.5f;
                });
                kit.Host.RunFor(0.1);
                source.Play();
                Assert.True(source.isPlaying);
                // The clip lasts 0.5 s, so the 2 s limit only decides how soon a source that never
                // ends fails the test.
                Assert.True(kit.Host.RunUntil(() => !source.isPlaying, 2));
                kit.Host.RunFor(0.1);

                // Deactivating the object stops a looping sound.
                source.loop = true;
                source.Play();
                kit.Host.Step();
                go.SetActive(false);
                Assert.False(source.isPlaying);
                Assert.Same(audio, AudioSystem.Current);
            }
            // The bytes are reinterpreted without skipping any, so the capture must be bare 32-bit
            // floats with no header.
            float[] all = MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(file)).ToArray();
            float[] left = Channel(all, 0);
            Assert.Equal(left, Channel(all, 1));
            // 0.1 s of silence, then the half second at 0.8 × 0.5.
            int first = Array.FindIndex(left, v => Math.Abs(v) > 1e-4f);
            // If nothing is louder than the threshold, FindIndex gives -1 and this check fails as
            // well.
            Assert.Equal(0.1, first / (double)Rate, 0.01);
            float[] tone = left.Skip(first).Take(Rate / 2).ToArray();
            // The RMS of a sine is its peak divided by √2, so a peak of 0.4 should measure about
            // 0.283.
            Assert.Equal(0.4 / Math.Sqrt(2), Rms(tone), 0.005);
            Assert.True(left.Skip(first + Rate / 2 + 200).Take(Rate / 20).All(v => Math.Abs(v) < 1e-4f), "silence after the one-shot");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ADeviceThatWillNotOpenLeavesASilentOneAndTheRunGoesOn()
    {
        Log.WriteToStderr = false;
        var logs = new List<string>();
        void OnLog(LogLevel level, string m)
        {
            if (level == LogLevel.Warning)
            {
                // The lock keeps the list intact if messages arrive on several threads at once.
                lock (logs)
                {
                    logs.Add(m);
                }
            }
        }
        Log.MessageLogged += OnLog;
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-test-" + Guid.NewGuid().ToString("N"));
        var runtime = new EngineRuntime(new EngineOptions { DataDir = dir, NetworkProbe = () => true }, new ManualClock(), headless: false);
        try
        {
            AudioSystem audio = AudioSystem.Open(runtime, null, new SdlAudioOptions { Driver = "no-such-driver" });
            Assert.Equal(AudioDeviceKind.Silent, audio.Device.Kind);
            var go = new GameObject("speaker");
            AudioSource source = go.AddComponent<AudioSource>(a => a.clip = SineClip(440, Rate / 10));
            source.Play();
            Assert.True(source.isPlaying);
            // The limit is on repetition: one warning or none passes, two fail.
            Assert.True(logs.Count(m => m.Contains("no audio device could be opened")) <= 1);
        }
        finally
        {
            // The runtime goes first, so it is shut down before its data directory is deleted.
            runtime.Dispose();
            Log.MessageLogged -= OnLog;
            // A directory that is absent or still in use raises an IOException, which must not
            // fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
