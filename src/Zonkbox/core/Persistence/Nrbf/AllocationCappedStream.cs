namespace Zonkbox.Core.Persistence.Nrbf;

/// <summary>
/// The file's bytes as a stream that stops the decoder once it has allocated more than a set amount
/// on this thread. The decoder keeps an object for every record of the file, a few hundred bytes
/// for some of them, so a small file dense with records could otherwise take many times its size.
/// </summary>
internal sealed class AllocationCappedStream(byte[] bytes, long maxAllocatedBytes) : Stream
{
    // Reading the allocation counter costs little, but not nothing on every field.
    private const int CheckEvery = 32;
    private readonly long _start = GC.GetAllocatedBytesForCurrentThread();
    private int _position;
    private int _untilCheck = CheckEvery;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => bytes.Length;

    public override long Position
    {
        get => _position;
        set => _position = (int)Math.Clamp(value, 0, bytes.Length);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        Check();
        int count = Math.Min(buffer.Length, bytes.Length - _position);
        bytes.AsSpan(_position, count).CopyTo(buffer);
        _position += count;
        return count;
    }

    public override int ReadByte()
    {
        Check();
        return _position < bytes.Length ? bytes[_position++] : -1;
    }

    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => _position + offset,
        _ => bytes.Length + offset,
    };

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    private void Check()
    {
        if (--_untilCheck > 0) return;
        _untilCheck = CheckEvery;
        EnsureWithinCap();
    }

    /// <summary>Throws when more than the cap has been allocated since the stream was made; called
    /// once more after decoding, as the last records are built after the last read.</summary>
    public void EnsureWithinCap()
    {
        if (GC.GetAllocatedBytesForCurrentThread() - _start > maxAllocatedBytes)
            throw new InvalidDataException($"decoding it takes more than {maxAllocatedBytes >> 20} MiB");
    }
}
