/*
 * Drives the sound cache through `LoadOrRender` on a small set of sounds, in a temporary folder
 * that belongs to one test instance. The log shows which path a load took: an empty log means the
 * cache file was served, while a message starting "Sound cache not found" or "Sound cache ignored"
 * means the sounds were rendered again. Tests therefore load once, clear `_log`, load again and
 * read it. `AssertSame` then compares the two libraries, and `Fifo` puts a named pipe where a
 * regular file is expected.
 */
using Zonkbox.Sounds;
using Zonkbox.TestSupport;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>The cache on a few short sounds: round trip, damage, changed definitions and racing writers.</summary>
public sealed class SoundLibraryCacheTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, so a first load finds no cache and one test can
    /// put a plain file at this path.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zonkbox-cache-" + Guid.NewGuid().ToString("N"));
    private readonly IReadOnlyList<SoundDefinition> _defs =
        [.. Lib.Definitions.Where(d => d.EntryName is "Gun_Pistol" or "Airhorn_Car_Horn_Beep_Beep" or "Explosion_2" or "iPhone_Tone")];
    private readonly List<string> _log = [];

    public void Dispose()
    {
        // The folder may be missing, for instance after a cancelled load, and deleting a missing
        // folder would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Without `defs` the small set is used. The callback locks `_log` because the concurrent test
    /// calls this from several threads and `List` is not thread-safe.
    /// </summary>
    private RenderedLibrary Load(IReadOnlyList<SoundDefinition>? defs = null) =>
        SoundLibraryLoader.LoadOrRender(_dir, null, m => { lock (_log) _log.Add(m); }, default, defs ?? _defs);

    private static void AssertSame(RenderedLibrary a, RenderedLibrary b)
    {
        Assert.Equal(a.Sounds.Count, b.Sounds.Count);
        for (int i = 0; i < a.Sounds.Count; i++)
        {
            Assert.Equal(a.Sounds[i].EntryName, b.Sounds[i].EntryName);
            Assert.Equal(a.Sounds[i].Channels, b.Sounds[i].Channels);
            // Samples must match bit for bit, and the figures below have no tolerance either, so
            // the cache may not round what it stores.
            Assert.True(a.Sounds[i].Samples.Span.SequenceEqual(b.Sounds[i].Samples.Span));
            Assert.Equal(a.Sounds[i].Lufs, b.Sounds[i].Lufs);
            Assert.Equal(a.Sounds[i].TruePeakDbtp, b.Sounds[i].TruePeakDbtp);
            Assert.Equal(a.Sounds[i].GainReductionDb, b.Sounds[i].GainReductionDb);
        }
    }

    [Fact]
    public void SecondLoadComesFromTheCacheUnchanged()
    {
        var first = Load();
        Assert.Contains(_log, l => l.StartsWith("Sound cache not found"));
        _log.Clear();
        var second = Load();
        // Silence is the proof of a cache hit; equal samples alone would not tell it from a second
        // render.
        Assert.Empty(_log);
        AssertSame(first, second);
        Assert.Equal(2, second.Find("Explosion_2")!.Channels);
    }

    [Theory]
    [InlineData("flip a sample byte", "data checksum mismatch")]
    [InlineData("flip an index byte", "index checksum mismatch")]
    [InlineData("truncate", "")]
    [InlineData("garbage", "")]
    [InlineData("one recipe value changed", "made for other sound definitions or synthesis code")]
    [InlineData("pipe", "not a regular file")]
    public void DamagedOrForeignCacheIsIgnoredAndRebuilt(string damage, string reason)
    {
        var good = Load();
        string path = SoundLibraryCache.PathIn(_dir);
        var bytes = File.ReadAllBytes(path);
        var defs = _defs;
        switch (damage)
        {
            // The expected reasons rely on byte 1000 lying in the sample data and, in the next
            // case, the 40th byte from the end lying in the index. A new file layout may need new
            // offsets.
            case "flip a sample byte": bytes[1000] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            case "flip an index byte": bytes[^40] ^= 0x01; File.WriteAllBytes(path, bytes); break;
            case "truncate": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "garbage": File.WriteAllBytes(path, [1, 2, 3]); break;
            case "one recipe value changed":
                // Here the file stays intact and the definitions change: the wrapped recipe runs
                // as before, then adds 0.01 to one value.
                defs = [.. _defs.Select(d => d.EntryName == "Gun_Pistol" ? CacheKeyTests.WithRecipe(d, c => { d.Recipe(c); c.L[0] += 0.01f; }) : d)];
                break;
            case "pipe": File.Delete(path); Fifo.Make(path); break;
        }
        _log.Clear();
        var rebuilt = Fifo.Run(() => Load(defs), path);
        // An empty `reason` is contained in any string, so for "truncate" and "garbage" only the
        // prefix is checked.
        Assert.Contains(_log, l => l.StartsWith("Sound cache ignored (") && l.Contains(reason));
        // A changed recipe rightly gives other samples, so that case has nothing to compare with.
        if (damage != "one recipe value changed") AssertSame(good, rebuilt);
        // The rebuilt file is good again.
        _log.Clear();
        // This must use the same `defs` as the rebuild; with `_defs` the changed recipe's file
        // would be rejected again.
        Load(defs);
        Assert.Empty(_log);
    }

    [Fact]
    public void ConcurrentWritersLeaveOneValidFile()
    {
        var results = new RenderedLibrary[4];
        // Each iteration writes only its own slot, so `results` needs no lock.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = Load());
        foreach (var r in results.Skip(1)) AssertSame(results[0], r);
        // A single file also means that no writer left a temporary one behind.
        Assert.Single(Directory.GetFiles(_dir));
        // Reading directly, without the loader's fallback to rendering, shows that the file itself
        // is valid.
        var cached = SoundLibraryCache.TryRead(_dir, _defs, Lib.CacheKey(_defs), out string reason);
        Assert.True(cached is not null, reason);
        AssertSame(results[0], cached!);
    }

    [Fact]
    public void CancelledLoadStopsAndWritesNothing()
    {
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() =>
            SoundLibraryLoader.LoadOrRender(_dir, null, _log.Add, cts.Token, _defs));
        Assert.False(File.Exists(SoundLibraryCache.PathIn(_dir)));
        // The folder may or may not exist after cancelling; only files in it count as a failure.
        Assert.Empty(Directory.Exists(_dir) ? Directory.GetFiles(_dir) : []);
    }

    [Fact]
    public void ProgressEndsAtOne()
    {
        var seen = new List<float>();
        var progress = new SyncProgress(seen);
        SoundLibraryLoader.LoadOrRender(_dir, progress, _log.Add, default, _defs);
        Assert.Equal(_defs.Count, seen.Count);
        // The largest value is checked, not the last, so the order in which sounds finish doesn't
        // matter.
        Assert.Equal(1f, seen.Max());
        seen.Clear();
        SoundLibraryLoader.LoadOrRender(_dir, progress, _log.Add, default, _defs);
        Assert.Equal([1f], seen);
    }

    private sealed class SyncProgress(List<float> seen) : IProgress<float>
    {
        /// <summary>
        /// `Progress&lt;T&gt;` would post its callbacks, which could arrive after the asserts; this
        /// one records before returning.
        /// </summary>
        public void Report(float value) { lock (seen) seen.Add(value); }
    }

    [Fact]
    public void UnwritableFolderStillYieldsTheLibrary()
    {
        // A file at this path keeps the cache folder from being created. `Dispose` looks only for
        // a directory, so the test deletes the file itself.
        File.WriteAllText(_dir, "a file where the folder should be");
        try
        {
            var lib = Load();
            Assert.Equal(_defs.Count, lib.Sounds.Count);
            Assert.Contains(_log, l => l.StartsWith("Sound cache could not be written"));
        }
        finally { File.Delete(_dir); }
    }

    [Fact]
    public void ExporterWritesPlayableWavFiles()
    {
        var lib = Load();
        string wavDir = Path.Combine(_dir, "wav");
        Assert.Equal(_defs.Count, SoundExporter.ExportWav(wavDir, lib));
        var bytes = File.ReadAllBytes(Path.Combine(wavDir, "Explosion_2.wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Fixed offsets in a plain WAV header: channels at 22, sample rate at 24, data size in
        // bytes at 40. The size is twice `Samples.Length` because a sample takes two bytes.
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(48000, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(lib.Find("Explosion_2")!.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
    }

    [Fact]
    public void ExportingOntoAPipeIsRefusedWithoutWaitingOnIt()
    {
        var lib = Load();
        string wavDir = Path.Combine(_dir, "wav");
        Directory.CreateDirectory(wavDir);
        string pipe = Path.Combine(wavDir, "Explosion_2.wav");
        Fifo.Make(pipe);
        var output = new StringWriter();
        var error = new StringWriter();

        // Opening a pipe for writing normally blocks until a reader appears, so the export has to
        // refuse it before that.
        int exit = Fifo.Run(() => Zonkbox.CatalogCommands.Run(false, wavDir, _dir, output, error), pipe);

        Assert.Equal(1, exit);
        Assert.Contains("not a regular file", error.ToString());
    }
}
