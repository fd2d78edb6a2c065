using Engine.Platform;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Playback;
using Zonkbox.Sounds;

namespace Zonkbox;

/// <summary>
/// What the app's start-up wires in: the catalog records, the audio table of the sound library, and
/// the preload job that fills that table behind the splash screen.
/// </summary>
public static class CatalogSetup
{
    private static readonly Lazy<SoundLibraryClips> s_clips = new(() => new SoundLibraryClips(SoundLibrary.Definitions));

    /// <summary>The library's clips, one per sound and ringtone, shared by the whole run.</summary>
    public static SoundLibraryClips Clips => s_clips.Value;

    private static readonly Lazy<SoundLibraryHeadStart> s_headStart = new(() => new SoundLibraryHeadStart(Clips));

    /// <summary>
    /// Begins loading (or rendering) the library into <see cref="Clips"/> now, on the thread pool,
    /// so it runs behind the splash screen; "MainScene"'s preload then joins it. A real run calls
    /// it as soon as the engine knows its folders; without it the preload begins the load itself.
    /// </summary>
    public static void BeginLibraryLoad(CancellationToken cancel) =>
        s_headStart.Value.Begin(App.CachePath, LogUtils.Log, cancel);

    /// <summary>Registers the category and sound records with the running engine (once per engine).</summary>
    public static void RegisterAssets() => CatalogAssets.Register(SoundLibrary.Definitions);

    /// <summary>
    /// Adds one effect entry per library sound and ringtone to the audio table, with clips that fill
    /// later. Call it as a scene value before the manager is created, or at any time after.
    /// </summary>
    public static void ConfigureAudioManager(AudioManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var clips = Clips;
        if (clips.Clips.Count > 0 && manager.sounds.Any(s => ReferenceEquals(s.clip, clips.Clips[0]))) return;
        manager.AddSounds(CreateEntries(clips));
    }

    /// <summary>One effect entry per sound, named by its entry name, looping where the sound loops.</summary>
    private static Sound[] CreateEntries(SoundLibraryClips clips)
    {
        var entries = new Sound[clips.Clips.Count];
        for (int i = 0; i < entries.Length; i++)
        {
            var def = clips.Definitions[i];
            entries[i] = new Sound
            {
                name = def.EntryName,
                clip = clips.Clips[i],
                volume = 1f,
                pitch = 1f,
                isLoop = def.Loop,
                type = Sound.Type.EFFECT,
            };
        }
        return entries;
    }

    /// <summary>
    /// Preload job of "MainScene": loads the library from the cache (or renders it) off the main
    /// thread and fills the clips, while the catalog icons are drawn beside it. The scene's load
    /// reaches 0.9 only after this returns, so every clip is ready before the first touch.
    /// </summary>
    public static Task LibraryPreloadJob(IProgress<float> progress, CancellationToken cancel) =>
        CreatePreloadJob(s_headStart.Value)(progress, cancel);

    /// <summary>The preload job for a set of clips.</summary>
    internal static Engine.Scenes.PreloadJob CreatePreloadJob(SoundLibraryClips clips) =>
        CreatePreloadJob(new SoundLibraryHeadStart(clips));

    /// <summary>The preload job that joins (or begins) a head start's load.</summary>
    internal static Engine.Scenes.PreloadJob CreatePreloadJob(SoundLibraryHeadStart library) =>
        async (progress, cancel) =>
        {
            string cacheFolder = App.CachePath;
            var icons = Task.Run(() => CatalogIcons.Warm(library.Clips.Definitions, cancel), cancel);
            await library.LoadAsync(cacheFolder, progress, LogUtils.Log, cancel).ConfigureAwait(false);
            await icons.ConfigureAwait(false);
        };
}
