namespace Zonkbox.Sounds;

/// <summary>Loads the library from its cache, or renders it (in parallel) and refreshes the cache.</summary>
public static class SoundLibraryLoader
{
    public static RenderedLibrary LoadOrRender(string cacheFolder, IProgress<float>? progress, Action<string> log,
        CancellationToken cancel = default) =>
        LoadOrRender(cacheFolder, progress, log, cancel, SoundLibrary.Definitions, SoundLibrary.RecipeVersion);

    /// <summary>Runs the load or render on the thread pool, away from the main thread.</summary>
    public static Task<RenderedLibrary> LoadOrRenderAsync(string cacheFolder, IProgress<float>? progress, Action<string> log,
        CancellationToken cancel = default) =>
        Task.Run(() => LoadOrRender(cacheFolder, progress, log, cancel), cancel);

    internal static RenderedLibrary LoadOrRender(string cacheFolder, IProgress<float>? progress, Action<string> log,
        CancellationToken cancel, IReadOnlyList<SoundDefinition> defs, int recipeVersion)
    {
        ulong hash = SoundLibrary.ListHash(defs);
        var cached = SoundLibraryCache.TryRead(cacheFolder, defs, recipeVersion, hash, out string reason);
        if (cached is not null)
        {
            progress?.Report(1f);
            return cached;
        }
        if (File.Exists(SoundLibraryCache.PathIn(cacheFolder)))
            log($"Sound cache ignored ({reason}); rendering the library again");
        else
            log("Sound cache not found; rendering the library");

        var started = DateTime.UtcNow;
        var library = SoundLibrary.RenderAll(progress, cancel, defs);
        log($"Rendered {library.Sounds.Count} sounds in {(DateTime.UtcNow - started).TotalMilliseconds:0} ms");
        try
        {
            SoundLibraryCache.Write(cacheFolder, library, recipeVersion, hash);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The library in memory is good; the next start simply renders again.
            log($"Sound cache could not be written: {e.Message}");
        }
        return library;
    }
}
