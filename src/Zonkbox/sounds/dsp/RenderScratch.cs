using System.Buffers;

namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// Scratch buffers for rendering. They come from pools of our own rather than the shared pool:
/// the shared pool keeps its arrays for the life of the process, which after a full render was
/// about 150 MB that the app never uses again. These pools are dropped when the last render ends.
/// </summary>
internal static class RenderScratch
{
    /// <summary>
    /// Arrays kept per size: about one per render worker. The pools' default keeps fifty of each
    /// size, and in a render every returned array is kept until the render ends, so the largest
    /// sizes alone held some 45 MB that the cold start's peak memory paid for; with eight the few
    /// arrays wanted beyond them are simply made and collected, and the render takes no longer.
    /// </summary>
    private const int PerSize = 8;

    private static ArrayPool<float> s_floats = ArrayPool<float>.Create(MaxLength, PerSize);
    private static ArrayPool<int> s_ints = ArrayPool<int>.Create(MaxLength, PerSize);
    private static ArrayPool<double> s_doubles = ArrayPool<double>.Create(MaxLength, PerSize);

    /// <summary>The longest array pooled (the pools' default): about 22 s of one channel.</summary>
    private const int MaxLength = 1 << 20;

    public static ArrayPool<float> Floats => Volatile.Read(ref s_floats);

    public static ArrayPool<int> Ints => Volatile.Read(ref s_ints);

    public static ArrayPool<double> Doubles => Volatile.Read(ref s_doubles);

    /// <summary>Lets the pooled arrays go; called when no render is running.</summary>
    public static void Release()
    {
        Volatile.Write(ref s_floats, ArrayPool<float>.Create(MaxLength, PerSize));
        Volatile.Write(ref s_ints, ArrayPool<int>.Create(MaxLength, PerSize));
        Volatile.Write(ref s_doubles, ArrayPool<double>.Create(MaxLength, PerSize));
    }
}
