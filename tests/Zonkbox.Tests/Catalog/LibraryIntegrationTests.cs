/*
 * Checks the path from sound definitions to playable clips: the audio manager's entries, the
 * preload job that holds a scene load open, and the cache that spares a later start from
 * rendering. Tests use a library of two tiny sounds, with an optional gate that keeps the render
 * unfinished while frames go by. Whether sounds were rendered or read from the cache is judged by
 * counting log lines that contain "Rendered". The cache tests load into fresh clips from one
 * folder, so what an earlier load wrote is what the next one finds.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using Engine.Scenes;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Playback;
using Zonkbox.Sounds;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Catalog;

public class LibraryIntegrationTests : IDisposable
{
    private readonly HeadlessHarness _host = new HeadlessHarness().Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Lies under the harness's data folder, so separate loads within one test share the same
    /// cache.
    /// </summary>
    private string CacheFolder => Path.Combine(_host.DataDir, "cache");

    // Two tiny sounds, so a render takes no time; the gate lets a test hold the render back.
    private static IReadOnlyList<SoundDefinition> TinyLibrary(ManualResetEventSlim? gate = null, float step = 0.06f) =>
    [
        new(0, 1, "Beep", "Airhorn Beep", "📯", 0.05, false, 1, -16, c =>
        {
            // Waits in the first sound only, which is enough to keep the library incomplete. The
            // ten-second limit lets the render go on if a test fails before it opens the gate.
            gate?.Wait(TimeSpan.FromSeconds(10));
            // The step changes the sample values but neither the name nor the length, which lets a
            // test alter the recipe alone.
            for (int i = 0; i < c.Frames; i++) c.L[i] = MathF.Sin(i * step) * 0.5f;
        }),
        new(SoundCategories.Ringtone, 1, "Tone", "iPhone_Tone", "📞", 0.05, true, 1, -16, c =>
        {
            for (int i = 0; i < c.Frames; i++) c.L[i] = MathF.Sin(i * 0.03f) * 0.5f;
        }),
    ];

    [Fact]
    public void EverySoundAndRingtoneHasALoopingOrOneShotEffectEntry()
    {
        CatalogSetup.RegisterAssets();
        var audio = new GameObject("gameManager").AddComponent<AudioManager>(CatalogSetup.ConfigureAudioManager);
        // Configures the same manager a second time, so the count below also shows that repeating
        // it leaves no duplicate entries.
        CatalogSetup.ConfigureAudioManager(audio);
        _host.Host.Step();

        Assert.Equal(Zonkbox.Sounds.SoundLibrary.Definitions.Count, audio.sounds.Length);
        Assert.All(audio.sounds, s => Assert.Equal(Sound.Type.EFFECT, s.type));
        // Goes from the catalog's side: each record found under a category's path must name a
        // sound the audio manager can find, or a tile would have nothing to play.
        var records = CategoryTable.ById.SelectMany(c => Assets.LoadAll<SoundRecord>(c.DefaultPath)).ToList();
        Assert.NotEmpty(records);
        Assert.All(records, r => Assert.NotNull(audio.Find(r._sound)));
        foreach (string ringtone in new[] { "Samsung_original", "iPhone_Tone" })
        {
            Assert.True(audio.Find(ringtone) is { isLoop: true }, $"{ringtone} is missing or does not loop");
        }
    }

    [Fact]
    public void TheSceneLoadReachesItsEndOnlyOnceEveryClipIsFilled()
    {
        using var gate = new ManualResetEventSlim(false);
        var clips = new SoundLibraryClips(TinyLibrary(gate));
        SceneLoader.Register("MainScene", () => { }, CatalogSetup.CreatePreloadJob(clips));
        // The host has to step frames while the render is still held at the gate, so background
        // work must be allowed to take time.
        _host.Host.BackgroundWorkTakesNoTime = false;

        var load = SceneLoader.LoadAsync("MainScene");
        // Holds back activation, so the load can be observed at 0.9, the point where loading is
        // done and only activation remains.
        load.allowSceneActivation = false;
        _host.Host.Step(5);
        Assert.True(load.progress < 0.9f);
        Assert.False(clips.AllReady);

        gate.Set();
        // The render runs on real time while the host's clock is virtual, so the limit is set very
        // high to keep fast frames from using it up first.
        Assert.True(_host.Host.RunUntil(() => load.progress >= 0.9f, maxSeconds: 1e6));
        Assert.True(clips.AllReady);
        Assert.All(clips.Clips, c => Assert.True(c.LengthFrames > 0));
    }

    [Fact]
    public void TheSceneLoadJoinsALoadBegunAtStartInsteadOfRenderingAgain()
    {
        using var gate = new ManualResetEventSlim(false);
        var library = new SoundLibraryHeadStart(new SoundLibraryClips(TinyLibrary(gate)));
        // Starts the load before the scene is registered. The closed gate guarantees it is still
        // under way when the scene load begins, which is the case to be joined.
        library.Begin(CacheFolder, LogUtils.Log);
        SceneLoader.Register("MainScene", () => { }, CatalogSetup.CreatePreloadJob(library));
        _host.Host.BackgroundWorkTakesNoTime = false;

        var load = SceneLoader.LoadAsync("MainScene");
        load.allowSceneActivation = false;
        _host.Host.Step(5);
        Assert.True(load.progress < 0.9f);
        Assert.False(library.Clips.AllReady);

        gate.Set();
        Assert.True(_host.Host.RunUntil(() => load.progress >= 0.9f, maxSeconds: 1e6));
        Assert.True(library.Clips.AllReady);
        // A scene load that started its own render would have logged a second line.
        Assert.Equal(1, RenderLines());
    }

    [Fact]
    public void ALoadBegunAtStartThatStoppedShortIsLoadedAgainByTheScene()
    {
        var library = new SoundLibraryHeadStart(new SoundLibraryClips(TinyLibrary()));
        // The run was asked to quit before the early load got going.
        library.Begin(CacheFolder, LogUtils.Log, new CancellationToken(canceled: true));
        // The job gets the head start rather than bare clips, so it can see that the early load
        // ended without filling them and must load them itself.
        SceneLoader.Register("MainScene", () => { }, CatalogSetup.CreatePreloadJob(library));
        _host.Host.BackgroundWorkTakesNoTime = false;

        var load = SceneLoader.LoadAsync("MainScene");
        load.allowSceneActivation = false;
        Assert.True(_host.Host.RunUntil(() => load.progress >= 0.9f, maxSeconds: 1e6));
        Assert.True(library.Clips.AllReady);
        // Both fragments must be in the same line, so the log tells of the unfinished load and of
        // the new one together.
        Assert.Contains(_host.Lines(LogLevel.Info), m => m.Contains("did not finish") && m.Contains("loading it again"));
    }

    [Fact]
    public void ASecondStartLoadsTheCacheInsteadOfRendering()
    {
        var defs = TinyLibrary();
        // The first load finds no cache, renders the sounds and leaves the cache behind for the
        // second.
        SoundLibraryPreload.LoadInto(new SoundLibraryClips(defs), CacheFolder, null, LogUtils.Log);
        int renders = RenderLines();

        // These clips start out empty, so if they are ready with no further render line, their
        // samples came from the cache.
        var clips = new SoundLibraryClips(defs);
        SoundLibraryPreload.LoadInto(clips, CacheFolder, null, LogUtils.Log);

        Assert.True(clips.AllReady);
        Assert.Equal(renders, RenderLines());
    }

    /// <summary>
    /// Covers two reasons to reject a cache: its bytes were altered, or it is intact but belongs to
    /// a different recipe. Both must end in filled clips and a log line, not in a failed start.
    /// </summary>
    [Theory]
    [InlineData("corrupt")]
    [InlineData("recipe changed")]
    public void AStaleOrDamagedCacheIsRebuiltWithALogLine(string damage)
    {
        var defs = TinyLibrary();
        SoundLibraryPreload.LoadInto(new SoundLibraryClips(defs), CacheFolder, null, LogUtils.Log);
        if (damage == "corrupt")
        {
            // Single also requires that the cache is exactly one file.
            string file = Directory.GetFiles(CacheFolder).Single();
            var bytes = File.ReadAllBytes(file);
            // XOR with a value other than zero always changes the byte, whatever it held, so the
            // damage is certain.
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(file, bytes);
        }
        else
        {
            // The same names and lengths, one value inside the recipe different.
            defs = TinyLibrary(step: 0.05f);
        }

        var clips = new SoundLibraryClips(defs);
        SoundLibraryPreload.LoadInto(clips, CacheFolder, null, LogUtils.Log);

        Assert.True(clips.AllReady);
        Assert.Contains(_host.Lines(LogLevel.Info), m => m.StartsWith("Zonkbox: ") && m.Contains("ignored"));
        // The rebuilt cache serves the next start.
        int renders = RenderLines();
        // The count was taken after the rebuild, so an unchanged number shows that the rejected
        // cache was replaced and not just skipped.
        SoundLibraryPreload.LoadInto(new SoundLibraryClips(defs), CacheFolder, null, LogUtils.Log);
        Assert.Equal(renders, RenderLines());
    }

    private int RenderLines() => _host.Lines(LogLevel.Info).Count(m => m.Contains("Rendered"));
}
