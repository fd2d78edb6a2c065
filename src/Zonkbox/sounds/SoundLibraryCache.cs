using System.Runtime.InteropServices;
using System.Text;
using Engine.Storage;

namespace Zonkbox.Sounds;

/// <summary>
/// One-file cache of the rendered library. Sounds are appended as they finish rendering, in any
/// order, so no render has to wait for the others or be held until the end; the index naming every
/// sound (its place in the file, level figures and checksum) follows the samples, and the file ends
/// with the index's length and checksum. The file is written under a unique temporary name, flushed
/// and renamed over the old one, so a reader sees the old file or the new one, never a torn one.
/// The index carries the library key (<see cref="SoundLibrary.CacheKey"/>): a file made for other
/// definitions or other synthesis code is never served.
/// </summary>
public static class SoundLibraryCache
{
    public const string FileName = "sound-library.zbl";
    private const ulong Magic = 0x324C42444E534B5AUL; // "ZKSNDBL2"
    private const int FormatVersion = 2;
    private const int LeadBytes = 16, TrailBytes = 16;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>Starts a new cache file; sounds are added from any thread, then <see cref="Writer.Commit"/> publishes it.</summary>
    public static Writer BeginWrite(string folder, ulong key, int count) => new(folder, key, count);

    /// <summary>Writes a whole rendered library at once.</summary>
    public static void Write(string folder, RenderedLibrary library, ulong key)
    {
        using var w = BeginWrite(folder, key, library.Sounds.Count);
        for (int i = 0; i < library.Sounds.Count; i++) w.Add(i, library.Sounds[i]);
        w.Commit();
    }

    private readonly record struct Entry(string Clip, int Channels, int Frames, long Offset, double Peak, double Lufs,
        double TruePeak, double GainReduction, ulong Hash);

    public sealed class Writer : IDisposable
    {
        private readonly string _folder, _temp;
        private readonly ulong _key;
        private readonly Entry?[] _entries;
        private readonly object _lock = new();
        private FileStream? _fs;
        private long _offset = LeadBytes;
        private bool _committed;

        internal Writer(string folder, ulong key, int count)
        {
            _folder = folder;
            _key = key;
            _entries = new Entry?[count];
            Directory.CreateDirectory(folder);
            _temp = Path.Combine(folder, $"{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            _fs = new FileStream(_temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
            Span<byte> lead = stackalloc byte[LeadBytes];
            BitConverter.TryWriteBytes(lead, Magic);
            BitConverter.TryWriteBytes(lead[8..], (long)FormatVersion);
            _fs.Write(lead);
        }

        /// <summary>Appends one sound; its samples are copied out before this returns.</summary>
        public void Add(int index, RenderedSound s)
        {
            var bytes = MemoryMarshal.AsBytes(s.Samples.Span);
            ulong hash = Hash(HashSeed, bytes);
            lock (_lock)
            {
                var fs = _fs ?? throw new ObjectDisposedException(nameof(Writer));
                fs.Write(bytes);
                _entries[index] = new Entry(s.Definition.ClipName, s.Channels, s.Frames, _offset, s.PeakDbfs, s.Lufs,
                    s.TruePeakDbtp, s.GainReductionDb, hash);
                _offset += bytes.Length;
            }
        }

        /// <summary>Writes the index, flushes and puts the file in place of the old one.</summary>
        public void Commit()
        {
            lock (_lock)
            {
                var fs = _fs ?? throw new ObjectDisposedException(nameof(Writer));
                if (Array.IndexOf(_entries, null) is int missing and >= 0)
                    throw new InvalidOperationException($"sound {missing} was never added");
                var index = BuildIndex();
                fs.Write(index);
                Span<byte> trail = stackalloc byte[TrailBytes];
                BitConverter.TryWriteBytes(trail, (long)index.Length);
                BitConverter.TryWriteBytes(trail[8..], Hash(HashSeed, index));
                fs.Write(trail);
                fs.Flush(flushToDisk: true);
                fs.Dispose();
                _fs = null;
                File.Move(_temp, PathIn(_folder), overwrite: true);
                _committed = true;
            }
            SweepStaleTemps(_folder);
        }

        private byte[] BuildIndex()
        {
            using var ms = new MemoryStream();
            using var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(_key);
            w.Write(_entries.Length);
            foreach (var e in _entries)
            {
                var x = e!.Value;
                w.Write(x.Clip); w.Write(x.Channels); w.Write(x.Frames); w.Write(x.Offset);
                w.Write(x.Peak); w.Write(x.Lufs); w.Write(x.TruePeak); w.Write(x.GainReduction); w.Write(x.Hash);
            }
            w.Flush();
            return ms.ToArray();
        }

        public void Dispose()
        {
            lock (_lock)
            {
                _fs?.Dispose();
                _fs = null;
                if (!_committed)
                    try { File.Delete(_temp); }
                    catch (IOException) { }
                    catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// Reads the cache for these definitions under this key, handing each sound to the sink (which may
    /// keep its samples) as it is read and checked. Returns false with a reason when the file is
    /// missing, damaged, or made under another key; the sink may then have seen some of the sounds.
    /// </summary>
    public static bool TryRead(string folder, IReadOnlyList<SoundDefinition> defs, ulong key, Action<int, RenderedSound> sink,
        out string reason)
    {
        string path = PathIn(folder);
        if (!File.Exists(path)) { reason = "no cache file"; return false; }
        try
        {
            // Only a regular file is opened: a pipe at this name would hold start-up forever.
            using var stream = RegularFile.OpenRead(path);
            var handle = stream.SafeFileHandle;
            long length = RandomAccess.GetLength(handle);
            if (length < LeadBytes + TrailBytes) { reason = "file too short"; return false; }
            Span<byte> edge = stackalloc byte[LeadBytes];
            RandomAccess.Read(handle, edge, 0);
            if (BitConverter.ToUInt64(edge) != Magic) { reason = "not a sound library file"; return false; }
            RandomAccess.Read(handle, edge, length - TrailBytes);
            long indexLength = BitConverter.ToInt64(edge[..8]);
            ulong indexHash = BitConverter.ToUInt64(edge[8..]);
            if (indexLength <= 0 || indexLength > 16 * 1024 * 1024 || LeadBytes + indexLength + TrailBytes > length)
            { reason = "bad index length"; return false; }
            long indexStart = length - TrailBytes - indexLength;
            var index = new byte[indexLength];
            if (RandomAccess.Read(handle, index, indexStart) != indexLength) { reason = "short index"; return false; }
            if (Hash(HashSeed, index) != indexHash) { reason = "index checksum mismatch"; return false; }

            using var r = new BinaryReader(new MemoryStream(index), Encoding.UTF8);
            if (r.ReadUInt64() != Magic) { reason = "not a sound library file"; return false; }
            int format = r.ReadInt32();
            if (format != FormatVersion) { reason = $"file format {format}, expected {FormatVersion}"; return false; }
            if (r.ReadUInt64() != key) { reason = "made for other sound definitions or synthesis code"; return false; }
            int count = r.ReadInt32();
            if (count != defs.Count) { reason = $"{count} sounds, expected {defs.Count}"; return false; }
            var entries = new Entry[count];
            for (int i = 0; i < count; i++)
            {
                var e = new Entry(r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt64(), r.ReadDouble(), r.ReadDouble(),
                    r.ReadDouble(), r.ReadDouble(), r.ReadUInt64());
                if (e.Clip != defs[i].ClipName || e.Channels != defs[i].Channels)
                { reason = $"entry {i} does not match \"{defs[i].ClipName}\""; return false; }
                if (e.Frames <= 0 || e.Offset < LeadBytes || e.Offset + 2L * e.Channels * e.Frames > indexStart)
                { reason = $"entry {i} lies outside the data"; return false; }
                entries[i] = e;
            }

            // Each sound is read into its own array, checked and handed over: nothing else is held.
            string? failure = null;
            Parallel.For(0, count, (i, state) =>
            {
                var e = entries[i];
                var samples = new short[e.Channels * e.Frames];
                var bytes = MemoryMarshal.AsBytes(samples.AsSpan());
                int got = 0;
                while (got < bytes.Length)
                {
                    int n = RandomAccess.Read(handle, bytes[got..], e.Offset + got);
                    if (n <= 0) { failure = "unexpected end of data"; state.Stop(); return; }
                    got += n;
                }
                if (Hash(HashSeed, bytes) != e.Hash) { failure = $"data checksum mismatch in \"{e.Clip}\""; state.Stop(); return; }
                sink(i, new RenderedSound(defs[i], samples, e.Channels, e.Peak, e.Lufs, e.TruePeak, e.GainReduction));
            });
            reason = failure ?? "";
            return failure is null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException or ArgumentException)
        {
            reason = $"unreadable: {e.Message}";
            return false;
        }
    }

    /// <summary>Reads the whole cached library, or null with a reason.</summary>
    public static RenderedLibrary? TryRead(string folder, IReadOnlyList<SoundDefinition> defs, ulong key, out string reason)
    {
        var sounds = new RenderedSound[defs.Count];
        return TryRead(folder, defs, key, (i, s) => sounds[i] = s, out reason) ? new RenderedLibrary(sounds) : null;
    }

    private const ulong HashSeed = 0x9E3779B97F4A7C15UL;

    /// <summary>Fast 64-bit checksum over 8-byte words in four lanes; catches damage, not attacks.</summary>
    internal static ulong Hash(ulong seed, ReadOnlySpan<byte> data)
    {
        const ulong p1 = 0x9E3779B185EBCA87UL, p2 = 0xC2B2AE3D27D4EB4FUL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        ulong a = seed, b = seed ^ p1, c = seed ^ p2, d = seed + p1;
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = ulong.RotateLeft(a ^ words[i] * p2, 31) * p1;
            b = ulong.RotateLeft(b ^ words[i + 1] * p2, 31) * p1;
            c = ulong.RotateLeft(c ^ words[i + 2] * p2, 31) * p1;
            d = ulong.RotateLeft(d ^ words[i + 3] * p2, 31) * p1;
        }
        for (; i < words.Length; i++) a = ulong.RotateLeft(a ^ words[i] * p2, 31) * p1;
        for (int k = words.Length * 8; k < data.Length; k++) b = ulong.RotateLeft(b ^ data[k] * p2, 31) * p1;
        ulong h = a ^ ulong.RotateLeft(b, 7) ^ ulong.RotateLeft(c, 12) ^ ulong.RotateLeft(d, 18) ^ (ulong)data.Length;
        h ^= h >> 33; h *= p2; h ^= h >> 29;
        return h;
    }

    /// <summary>Temporary files left by a process that died mid-write are removed after an hour.</summary>
    private static void SweepStaleTemps(string folder)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, FileName + ".*.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > TimeSpan.FromHours(1))
                    File.Delete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
