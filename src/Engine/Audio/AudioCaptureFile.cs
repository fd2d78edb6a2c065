/*
 * Streams blocks of samples into a file that the constructor opens. The _stream field is also the
 * state: it becomes null after a failed write or flush or on Dispose, and from then on Write and
 * Flush do nothing. There is no locking, so calls must not overlap.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Writes mixed audio as raw interleaved 32-bit little-endian floats, the format of SDL's disk driver.
/// A write failure is logged once and ends the capture; the run goes on.
/// </summary>
internal sealed class AudioCaptureFile : IDisposable
{
    private FileStream? _stream;
    /// <summary>
    /// Needed just where floats must be byte-swapped; four bytes per sample.
    /// </summary>
    private readonly byte[] _swap = BitConverter.IsLittleEndian ? [] : new byte[AudioFormat.BufferFrames * AudioFormat.OutputChannels * 4];

    public AudioCaptureFile(string path)
    {
        Path = path;
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Replaces an existing file and lets others read it meanwhile. Failures here reach the
        // caller, unlike later ones.
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
    }

    public string Path { get; }

    public long BytesWritten { get; private set; }

    public bool IsOpen => _stream is not null;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_stream is null) return;
        try
        {
            if (BitConverter.IsLittleEndian) _stream.Write(MemoryMarshal.AsBytes(samples));
            else WriteSwapped(samples);
            // Counts bytes handed to the stream, some of which may still be in its buffer.
            BytesWritten += samples.Length * sizeof(float);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AudioLog.Warning($"audio capture to '{Path}' failed and stops here: {e.Message}");
            CloseQuietly();
        }
    }

    private void WriteSwapped(ReadOnlySpan<float> samples)
    {
        while (!samples.IsEmpty)
        {
            // Blocks longer than the buffer go out in several pieces.
            int n = Math.Min(samples.Length, _swap.Length / 4);
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteSingleLittleEndian(_swap.AsSpan(i * 4), samples[i]);
            _stream!.Write(_swap, 0, n * 4);
            samples = samples[n..];
        }
    }

    public void Flush()
    {
        try { _stream?.Flush(); }
        catch (IOException e)
        {
            AudioLog.Warning($"audio capture to '{Path}' failed and stops here: {e.Message}");
            CloseQuietly();
        }
    }

    private void CloseQuietly()
    {
        // Disposing writes out buffered data and can fail again after a failure already logged.
        try { _stream?.Dispose(); } catch (IOException) { }
        _stream = null;
    }

    public void Dispose()
    {
        // Flushed first so that a failure is logged, since CloseQuietly swallows it.
        Flush();
        CloseQuietly();
    }
}
