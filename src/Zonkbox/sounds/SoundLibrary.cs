using System.Collections.Concurrent;
using System.Runtime;
using Zonkbox.Sounds.Dsp;
using Zonkbox.Sounds.Recipes;

namespace Zonkbox.Sounds;

/// <summary>The synthesised sound library: its definitions and how they are rendered.</summary>
public static class SoundLibrary
{
    public const string SamsungRingtone = "Samsung_original";
    public const string IphoneRingtone = "iPhone_Tone";

    private static readonly Lazy<IReadOnlyList<SoundDefinition>> s_definitions = new(Build);

    /// <summary>Every sound, categories in enumeration order, then the two ringtones. Nothing is rendered.</summary>
    public static IReadOnlyList<SoundDefinition> Definitions => s_definitions.Value;

    public static IEnumerable<SoundDefinition> InCategory(int category) => Definitions.Where(d => d.Category == category);

    private static IReadOnlyList<SoundDefinition> Build()
    {
        var all = new List<SoundDefinition>();
        foreach (var cat in SoundCategories.All)
        {
            var book = new SoundBook(cat.Value);
            CategoryRecipes.Fill(cat.Value, book);
            all.AddRange(book.Sounds);
        }
        var tones = new SoundBook(SoundCategories.Ringtone);
        RingtoneSounds.Fill(tones);
        all.AddRange(tones.Sounds);
        return all;
    }

    /// <summary>
    /// Renders and masters one sound to float (one array per channel); the first Result.Frames samples
    /// of each are the sound.
    /// </summary>
    public static (float[] Left, float[]? Right, MasteringResult Result) RenderFloat(SoundDefinition def)
    {
        var canvas = new SoundCanvas(def);
        def.Recipe(canvas);
        var result = Mastering.Process(canvas.L, canvas.R, def.Loop, def.TargetLufs);
        return (canvas.L, canvas.R, result);
    }

    public static RenderedSound Render(SoundDefinition def)
    {
        var (l, r, result) = RenderFloat(def);
        var pcm = ToPcm(l, r, result.Frames);
        // The mastered float's loudness: rounding to 16 bits moves it by far less than the figure shows.
        return new RenderedSound(def, pcm, def.Channels, RenderedSound.PeakOf(pcm), result.Lufs, result.TruePeakDbtp, result.LimitDb);
    }

    public static short[] ToPcm(float[] left, float[]? right, int frames = -1)
    {
        int ch = right is null ? 1 : 2;
        if (frames < 0) frames = left.Length;
        var pcm = new short[frames * ch];
        for (int i = 0; i < frames; i++)
        {
            pcm[i * ch] = Quantise(left[i]);
            if (right is not null) pcm[i * 2 + 1] = Quantise(right[i]);
        }
        return pcm;
    }

    private static short Quantise(float x) => (short)Math.Clamp(MathF.Round(x * 32767f), -32767f, 32767f);

    /// <summary>
    /// Renders every sound in parallel and keeps them all. Blocking: call it off the main thread.
    /// </summary>
    public static RenderedLibrary RenderAll(IProgress<float>? progress = null, CancellationToken cancel = default,
        IReadOnlyList<SoundDefinition>? definitions = null, int maxParallel = -1)
    {
        var defs = definitions ?? Definitions;
        var results = new RenderedSound[defs.Count];
        RenderEach(defs, (i, s) => results[i] = s, progress, cancel, maxParallel);
        return new RenderedLibrary(results);
    }

    /// <summary>
    /// Renders every sound on at most one worker per core (or maxParallel), longest first so the
    /// workers finish together (see <see cref="RenderOrder"/>), and hands each to the sink as soon as
    /// it is done, so only the sounds in flight hold scratch buffers. Blocking: call it off the main thread (the loader does).
    /// </summary>
    public static void RenderEach(IReadOnlyList<SoundDefinition> defs, Action<int, RenderedSound> sink,
        IProgress<float>? progress = null, CancellationToken cancel = default, int maxParallel = -1)
    {
        var order = RenderOrder(defs);
        int done = 0;
        var options = new ParallelOptions
        {
            CancellationToken = cancel,
            MaxDegreeOfParallelism = maxParallel > 0 ? maxParallel : Environment.ProcessorCount,
        };
        // Rendering churns through large buffers on every core; blocking full collections would stall them all.
        EnterRender();
        try
        {
            long collectedAt = GC.GetTotalAllocatedBytes();
            Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), options, i =>
            {
                sink(i, Render(defs[i]));
                progress?.Report((float)Interlocked.Increment(ref done) / defs.Count);
                // A render's scratch is large and short-lived, and the collector would let it pile up
                // to several times the finished library before looking; with only the clips alive a
                // full collection is a few milliseconds, so it runs after every ScratchBudget bytes.
                long now = GC.GetTotalAllocatedBytes();
                long last = Interlocked.Read(ref collectedAt);
                if (now - last > ScratchBudget && Interlocked.CompareExchange(ref collectedAt, now, last) == last)
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
            });
        }
        finally
        {
            LeaveRender();
        }
    }

    /// <summary>
    /// Longest first, so the workers finish together; but the longest few are spread out among the
    /// next ones, since a worker's scratch grows with its sound's length and all of them at once
    /// would set the peak memory.
    /// </summary>
    private static int[] RenderOrder(IReadOnlyList<SoundDefinition> defs)
    {
        var bySize = Enumerable.Range(0, defs.Count).OrderByDescending(i => (long)defs[i].Frames * defs[i].Channels).ToList();
        long longest = bySize.Count == 0 ? 0 : (long)defs[bySize[0]].Frames * defs[bySize[0]].Channels;
        var large = bySize.Where(i => (long)defs[i].Frames * defs[i].Channels * 2 > longest).ToList();
        var rest = bySize.Except(large).ToList();
        var order = new List<int>(defs.Count);
        int r = 0;
        foreach (int i in large)
        {
            order.Add(i);
            for (int k = 0; k < 2 && r < rest.Count; k++) order.Add(rest[r++]);
        }
        order.AddRange(rest.Skip(r));
        return [.. order];
    }

    /// <summary>Scratch allowed to pile up during a render before it is collected.</summary>
    private const long ScratchBudget = 24L << 20;

    private static readonly object s_gcLock = new();
    private static int s_renders;
    private static GCLatencyMode s_savedLatency;

    /// <summary>The GC mode is process-wide: the first render in sets it, the last one out restores it.</summary>
    private static void EnterRender()
    {
        lock (s_gcLock)
        {
            if (s_renders++ == 0)
            {
                s_savedLatency = GCSettings.LatencyMode;
                GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
            }
        }
    }

    private static void LeaveRender()
    {
        lock (s_gcLock)
            if (--s_renders == 0)
            {
                GCSettings.LatencyMode = s_savedLatency;
                Dsp.RenderScratch.Release();
            }
    }

    /// <summary>
    /// The cache key: every sound's fingerprint (each parameter that shapes it) and the version id of
    /// the module holding the synthesis code, which a deterministic build changes with any change of
    /// that code. A cache under any other key is never served.
    /// </summary>
    public static ulong CacheKey(IReadOnlyList<SoundDefinition>? definitions = null) =>
        CacheKey(definitions ?? Definitions, typeof(SoundLibrary).Module.ModuleVersionId);

    internal static ulong CacheKey(IReadOnlyList<SoundDefinition> definitions, Guid moduleVersion)
    {
        var h = new RecipeFingerprint.Fnv();
        h.Add(moduleVersion.ToByteArray());
        foreach (var d in definitions) h.Add((long)d.Fingerprint);
        return h.Value;
    }
}
