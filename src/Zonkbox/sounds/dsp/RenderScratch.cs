using System.Buffers;

namespace Zonkbox.Sounds.Dsp;

/// <summary>
/// Scratch buffers for rendering. They come from pools of our own rather than the shared pool:
/// the shared pool keeps its arrays for the life of the process, which after a full render was
/// about 150 MB that the app never uses again. These pools are dropped when the last render ends.
/// </summary>
internal static class RenderScratch
{
    private static ArrayPool<float> s_floats = ArrayPool<float>.Create();
    private static ArrayPool<int> s_ints = ArrayPool<int>.Create();
    private static ArrayPool<double> s_doubles = ArrayPool<double>.Create();

    public static ArrayPool<float> Floats => Volatile.Read(ref s_floats);

    public static ArrayPool<int> Ints => Volatile.Read(ref s_ints);

    public static ArrayPool<double> Doubles => Volatile.Read(ref s_doubles);

    /// <summary>Lets the pooled arrays go; called when no render is running.</summary>
    public static void Release()
    {
        Volatile.Write(ref s_floats, ArrayPool<float>.Create());
        Volatile.Write(ref s_ints, ArrayPool<int>.Create());
        Volatile.Write(ref s_doubles, ArrayPool<double>.Create());
    }
}
