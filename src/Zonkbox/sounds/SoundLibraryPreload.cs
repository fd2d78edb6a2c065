using System.Runtime;
using Zonkbox.Sounds;

namespace Zonkbox.Sounds;

/// <summary>Fills the library clips from the cache, or renders the library and refreshes the cache. Blocking: run it off the main thread.</summary>
public static class SoundLibraryPreload
{
    /// <summary>Share of the progress that the cache read or render takes; copying into the clips is the rest.</summary>
    private const float LoadShare = 0.95f;

    public static void LoadInto(SoundLibraryClips clips, string cacheFolder, IProgress<float>? progress, Action<string> log,
        CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentNullException.ThrowIfNull(log);
        if (clips.AllReady)
        {
            progress?.Report(1f);
            return;
        }
        var started = DateTime.UtcNow;
        var scaled = progress is null ? null : new Progress(progress, LoadShare);
        SoundLibraryLoader.LoadEach(cacheFolder, scaled, log, cancel, clips.Definitions, (_, s) => clips.Fill(s));
        cancel.ThrowIfCancellationRequested();
        var missing = clips.FinishFill();
        if (missing.Count > 0)
            log($"Sound library lacks {missing.Count} sounds ({string.Join(", ", missing.Take(5).Select(d => d.EntryName))}); they stay silent");

        // The render's scratch is garbage now; give its pages back so the clips alone stay resident.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        log($"Sound library ready: {clips.Clips.Count} clips, {clips.SampleBytes / (1024.0 * 1024.0):0.0} MB, {(DateTime.UtcNow - started).TotalMilliseconds:0} ms");
        progress?.Report(1f);
    }

    private sealed class Progress(IProgress<float> inner, float share) : IProgress<float>
    {
        public void Report(float value) => inner.Report(Math.Clamp(value, 0f, 1f) * share);
    }
}
