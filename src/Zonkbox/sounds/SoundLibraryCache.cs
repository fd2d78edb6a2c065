using System.Runtime.InteropServices;
using System.Text;
using Engine.Storage;

namespace Zonkbox.Sounds;

/// <summary>
/// One-file cache of the rendered library: a header naming every sound, then all 16-bit samples in
/// one block. Written to a unique temporary file, flushed and renamed over the old one, so a reader
/// sees either the old file or the new one, never a torn one.
/// </summary>
public static class SoundLibraryCache
{
    public const string FileName = "sound-library.zbl";
    private const ulong Magic = 0x314C42444E534B5AUL; // "ZKSNDBL1"
    private const int FormatVersion = 1;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    public static void Write(string folder, RenderedLibrary library, int recipeVersion, ulong listHash)
    {
        Directory.CreateDirectory(folder);
        string final = PathIn(folder);
        string temp = Path.Combine(folder, $"{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                var header = BuildHeader(library, recipeVersion, listHash);
                fs.Write(header);
                foreach (var s in library.Sounds) fs.Write(MemoryMarshal.AsBytes(s.Samples.Span));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, final, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        SweepStaleTemps(folder);
    }

    private static byte[] BuildHeader(RenderedLibrary library, int recipeVersion, ulong listHash)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(recipeVersion);
        w.Write(listHash);
        w.Write(library.Sounds.Count);
        ulong dataHash = HashSeed;
        foreach (var s in library.Sounds) dataHash = Hash(dataHash, MemoryMarshal.AsBytes(s.Samples.Span));
        w.Write(dataHash);
        foreach (var s in library.Sounds)
        {
            w.Write(s.Definition.ClipName);
            w.Write(s.Channels);
            w.Write(s.Frames);
            w.Write(s.PeakDbfs);
            w.Write(s.Lufs);
        }
        w.Flush();
        var body = ms.ToArray();
        // Length and hash of the header itself lead the file so a damaged header is caught first.
        var result = new byte[16 + body.Length];
        BitConverter.TryWriteBytes(result.AsSpan(0, 8), (long)body.Length);
        BitConverter.TryWriteBytes(result.AsSpan(8, 8), Hash(HashSeed, body));
        body.CopyTo(result, 16);
        return result;
    }

    /// <summary>
    /// Reads the cache for these definitions. Returns null with a reason when the file is missing,
    /// damaged, or from another recipe version or sound list.
    /// </summary>
    public static RenderedLibrary? TryRead(string folder, IReadOnlyList<SoundDefinition> defs, int recipeVersion,
        ulong listHash, out string reason)
    {
        string path = PathIn(folder);
        if (!File.Exists(path)) { reason = "no cache file"; return null; }
        try
        {
            // Only a regular file is opened: a pipe at this name would hold start-up forever.
            using var stream = RegularFile.OpenRead(path);
            var handle = stream.SafeFileHandle;
            long length = RandomAccess.GetLength(handle);
            Span<byte> lead = stackalloc byte[16];
            if (length < 16 || RandomAccess.Read(handle, lead, 0) != 16) { reason = "file too short"; return null; }
            long headerLength = BitConverter.ToInt64(lead[..8]);
            ulong headerHash = BitConverter.ToUInt64(lead[8..]);
            if (headerLength <= 0 || headerLength > 16 * 1024 * 1024 || 16 + headerLength > length) { reason = "bad header length"; return null; }
            var header = new byte[headerLength];
            if (RandomAccess.Read(handle, header, 16) != headerLength) { reason = "short header"; return null; }
            if (Hash(HashSeed, header) != headerHash) { reason = "header checksum mismatch"; return null; }

            using var r = new BinaryReader(new MemoryStream(header), Encoding.UTF8);
            if (r.ReadUInt64() != Magic) { reason = "not a sound library file"; return null; }
            int format = r.ReadInt32();
            if (format != FormatVersion) { reason = $"file format {format}, expected {FormatVersion}"; return null; }
            int version = r.ReadInt32();
            if (version != recipeVersion) { reason = $"recipe version {version}, expected {recipeVersion}"; return null; }
            if (r.ReadUInt64() != listHash) { reason = "sound list changed"; return null; }
            int count = r.ReadInt32();
            if (count != defs.Count) { reason = $"{count} sounds, expected {defs.Count}"; return null; }
            ulong dataHash = r.ReadUInt64();

            var entries = new (int Channels, int Frames, double Peak, double Lufs)[count];
            long total = 0;
            for (int i = 0; i < count; i++)
            {
                string clip = r.ReadString();
                int ch = r.ReadInt32(), frames = r.ReadInt32();
                double peak = r.ReadDouble(), lufs = r.ReadDouble();
                if (clip != defs[i].ClipName || ch != defs[i].Channels || frames != defs[i].Frames)
                { reason = $"entry {i} does not match \"{defs[i].ClipName}\""; return null; }
                entries[i] = (ch, frames, peak, lufs);
                total += (long)ch * frames;
            }
            long dataStart = 16 + headerLength;
            if (length != dataStart + total * 2) { reason = $"data length {length - dataStart}, expected {total * 2}"; return null; }

            // One read into one array; every sound is a slice of it.
            var all = new short[total];
            var bytes = MemoryMarshal.AsBytes(all.AsSpan());
            int got = 0;
            while (got < bytes.Length)
            {
                int n = RandomAccess.Read(handle, bytes[got..], dataStart + got);
                if (n <= 0) { reason = "unexpected end of data"; return null; }
                got += n;
            }
            ulong h = HashSeed;
            long pos = 0;
            foreach (var e in entries)
            {
                int len = e.Channels * e.Frames * 2;
                h = Hash(h, bytes.Slice((int)pos, len));
                pos += len;
            }
            if (h != dataHash) { reason = "data checksum mismatch"; return null; }

            var sounds = new RenderedSound[count];
            long offset = 0;
            for (int i = 0; i < count; i++)
            {
                var (ch, frames, peak, lufs) = entries[i];
                int len = ch * frames;
                sounds[i] = new RenderedSound(defs[i], new ReadOnlyMemory<short>(all, (int)offset, len), ch, peak, lufs);
                offset += len;
            }
            reason = "";
            return new RenderedLibrary(sounds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException or ArgumentException)
        {
            reason = $"unreadable: {e.Message}";
            return null;
        }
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
