using System.Text;
using Engine.Storage;

namespace Zonkbox.Sounds;

/// <summary>Writes sounds as 16-bit PCM WAV files named after their audio entries.</summary>
public static class SoundExporter
{
    /// <summary>Renders the whole library and writes every sound into dir; returns the number written.</summary>
    public static int ExportWav(string dir) => ExportWav(dir, SoundLibrary.RenderAll());

    /// <summary>Writes every sound of the library loaded from (or rendered into) the cache folder.</summary>
    public static int ExportWav(string dir, string cacheFolder, Action<string> log) =>
        ExportWav(dir, SoundLibraryLoader.LoadOrRender(cacheFolder, null, log));

    public static int ExportWav(string dir, RenderedLibrary library, Func<SoundDefinition, bool>? filter = null)
    {
        Directory.CreateDirectory(dir);
        int count = 0;
        foreach (var s in library.Sounds)
        {
            if (filter is not null && !filter(s.Definition)) continue;
            WriteWav(Path.Combine(dir, s.EntryName + ".wav"), s.Samples.Span, s.Channels);
            count++;
        }
        return count;
    }

    public static void WriteWav(string path, ReadOnlySpan<short> samples, int channels)
    {
        // Opening a pipe to write waits for a reader: only a regular file (or none) is written.
        if (RegularFile.IsOther(path)) throw new NotRegularFileException(path);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(fs, Encoding.ASCII);
        int rate = SoundCanvas.SampleRate, bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write(s);
    }
}
