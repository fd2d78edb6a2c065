using System.Collections.Concurrent;
using System.Runtime;
using Zonkbox.Sounds.Dsp;
using Zonkbox.Sounds.Recipes;

namespace Zonkbox.Sounds;

/// <summary>The synthesised sound library: its definitions and how they are rendered.</summary>
public static class SoundLibrary
{
    /// <summary>Bump whenever any recipe, the mastering or the sample format changes: old caches are rebuilt.</summary>
    public const int RecipeVersion = 1;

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

    /// <summary>Renders and masters one sound to float (one array per channel).</summary>
    public static (float[] Left, float[]? Right, MasteringResult Result) RenderFloat(SoundDefinition def)
    {
        var canvas = new SoundCanvas(def);
        def.Recipe(canvas);
        var result = Mastering.Process(canvas.L, canvas.R, def.Loop, def.TargetLufs);
        return (canvas.L, canvas.R, result);
    }

    public static RenderedSound Render(SoundDefinition def)
    {
        var (l, r, _) = RenderFloat(def);
        var pcm = ToPcm(l, r);
        double lufs = Loudness.Measure(pcm, def.Channels, def.Loop);
        return new RenderedSound(def, pcm, def.Channels, RenderedSound.PeakOf(pcm), lufs);
    }

    public static short[] ToPcm(float[] left, float[]? right)
    {
        int ch = right is null ? 1 : 2;
        var pcm = new short[left.Length * ch];
        for (int i = 0; i < left.Length; i++)
        {
            pcm[i * ch] = Quantise(left[i]);
            if (right is not null) pcm[i * 2 + 1] = Quantise(right[i]);
        }
        return pcm;
    }

    private static short Quantise(float x) => (short)Math.Clamp(MathF.Round(x * 32767f), -32767f, 32767f);

    /// <summary>
    /// Renders every sound in parallel, longest first so the cores finish together. Blocking: call it
    /// off the main thread (the loader does).
    /// </summary>
    public static RenderedLibrary RenderAll(IProgress<float>? progress = null, CancellationToken cancel = default,
        IReadOnlyList<SoundDefinition>? definitions = null, int maxParallel = -1)
    {
        var defs = definitions ?? Definitions;
        var results = new RenderedSound[defs.Count];
        var order = Enumerable.Range(0, defs.Count).OrderByDescending(i => defs[i].Frames * defs[i].Channels).ToArray();
        int done = 0;
        var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = maxParallel };
        // Rendering churns through large buffers on every core; blocking full collections would stall them all.
        EnterRender();
        try
        {
            Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), options, i =>
            {
                results[i] = Render(defs[i]);
                progress?.Report((float)Interlocked.Increment(ref done) / defs.Count);
            });
        }
        finally
        {
            LeaveRender();
        }
        return new RenderedLibrary(results);
    }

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

    /// <summary>Hash of the sound list: names, shapes and targets. Together with the version it keys the cache.</summary>
    public static ulong ListHash(IReadOnlyList<SoundDefinition>? definitions = null)
    {
        ulong h = 0xCBF29CE484222325UL;
        void Mix(string s) { foreach (char c in s) { h ^= c; h *= 0x100000001B3UL; } h ^= 0xFF; h *= 0x100000001B3UL; }
        foreach (var d in definitions ?? Definitions)
            Mix($"{d.Category}|{d.Position}|{d.ClipName}|{d.Frames}|{d.Channels}|{d.Loop}|{d.TargetLufs:R}");
        return h;
    }
}
