/*
 * Checks the audio manager's playback by entry name, its volume controls, and which manager
 * survives when two exist. Create builds a manager from Sound entries and steps the engine once,
 * after which the entries have their audio sources. Playback time then moves only through Mix,
 * which advances the virtual device, so positions and clip endings can be predicted from the
 * one-second clips. Tests read the outcome from CheckPlaying, from the entry's source or from the
 * mixer's count of sounding voices.
 */
using Engine.Audio;
using Engine.AudioComponents;
using Engine.Core;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Playback;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Catalog;

public class AudioManagerTests : IDisposable
{
    private readonly HeadlessHarness _host = new HeadlessHarness().Start();

    public void Dispose() => _host.Dispose();

    // A clip of one second at a steady level, so the mixer's output shows whether it sounds.
    private static AudioClip Clip(string name) => AudioClip.FromFloat(name, Enumerable.Repeat(0.25f, AudioFormat.SampleRate).ToArray(), 1);

    /// <summary>
    /// The entry name and clip name are separate arguments because effects end up under their clip
    /// name, not the name configured here.
    /// </summary>
    private static Sound Effect(string name, string clip, bool loop = false) =>
        new() { name = name, clip = Clip(clip), volume = 0.7f, isLoop = loop, type = Sound.Type.EFFECT };

    /// <summary>
    /// The clip name differs from the entry name on purpose: music must stay reachable under its
    /// configured name.
    /// </summary>
    private static Sound Music(string name) => new() { name = name, clip = Clip(name + " clip"), type = Sound.Type.MUSIC };

    private AudioManager Create(params Sound[] sounds)
    {
        // The entries are assigned in the configuration callback, so they are in place before the
        // step below.
        var manager = new GameObject("gameManager").AddComponent<AudioManager>(a => a.sounds = sounds);
        _host.Host.Step();
        return manager;
    }

    // The headless run's virtual device mixes exactly the time it is given.
    private static void Mix(double seconds) => AudioSystem.Current.VirtualDevice!.Advance(seconds);

    [Fact]
    public void ASoundingEntryIsNeitherRestartedNorReLevelled()
    {
        var audio = Create(Effect("x", "Horn"));
        audio.PlaySFX("Horn", 0.3f);
        Mix(0.5);

        // The horn is half a second into its clip, so both calls must leave level, loop flag and
        // position alone.
        audio.PlaySFX("Horn", 0.9f);
        audio.PlayLoopSFX("Horn", 0.9f);

        var source = audio.Find("Horn")!.source!;
        Assert.True(source.isPlaying);
        Assert.Equal(0.3f, source.volume);
        Assert.False(source.loop);
        Assert.True(source.time >= 0.49, $"restarted at {source.time}");

        // Once the one-shot has ended, the next call plays it again with its new level.
        Mix(0.6);
        Assert.False(audio.CheckPlaying("Horn"));
        audio.PlaySFX("Horn", 0.9f);
        Assert.Equal((true, 0.9f), (source.isPlaying, source.volume));
    }

    [Fact]
    public void ALoopTakesTheSliderLevelWhileSoundingAndStopsOnRequest()
    {
        var audio = Create(Effect("a", "Loop One"), Effect("b", "Other"), Music("theme"));
        audio.PlayLoopSFX("Loop_One", 0.5f);
        // Longer than the clip, so only a looping source can still be playing afterwards.
        Mix(1.5);

        // The slider value reaches effects and music alike, sounding or silent: "Other" goes from
        // its configured 0.7 to 1.
        audio.ChangeVolume(new GameObject("volumeSlider").AddComponent<Slider>(sl => sl.value = 1f));

        var loop = audio.Find("Loop_One")!.source!;
        Assert.Equal((true, true, 1f), (loop.isPlaying, loop.loop, loop.volume));
        Assert.Equal(1f, audio.Find("Other")!.source!.volume);
        Assert.Equal(1f, audio.Find("theme")!.source!.volume);

        audio.Stop("Loop_One");
        Assert.False(audio.CheckPlaying("Loop_One"));
    }

    [Fact]
    public void EffectsAnswerToTheirClipNameAndTheFirstOfACollisionWins()
    {
        var first = Effect("configured", "Fart Big");
        var second = Effect("other", "Fart_Big");
        var audio = Create(first, second, Music("theme"));

        // Spaces in an effect's clip name become underscores, so "Fart Big" and "Fart_Big"
        // collide. Both entries stay in the array, but lookup returns the earlier one.
        Assert.Equal(["Fart_Big", "Fart_Big", "theme"], audio.sounds.Select(s => s.name));
        audio.PlaySFX("Fart_Big", 1f);
        Assert.True(first.source!.isPlaying);
        Assert.False(second.source!.isPlaying);
        // The configured name no longer finds the effect, and lookup is case-sensitive.
        Assert.False(audio.CheckPlaying("configured"));
        Assert.False(audio.CheckPlaying("fart_big"));
    }

    [Fact]
    public void UnknownNamesDoNothing()
    {
        var audio = Create(Effect("x", "Horn"));
        // The trailing space in "Horn " shows that lookup does not trim names.
        foreach (string name in new[] { "Nope", "", "Horn " })
        {
            audio.PlaySFX(name, 1f);
            audio.PlayLoopSFX(name, 1f);
            audio.PauseLoopSFX(name);
            audio.Stop(name);
            audio.ChangeMainTheme(name);
            Assert.False(audio.CheckPlaying(name));
        }
        Assert.False(audio.CheckPlaying("Horn"));
        // Mixing a little first gives a wrongly started voice the chance to show up in the count.
        Mix(0.1);
        Assert.Equal(0, AudioSystem.Current.Mixer.SoundingVoices);
    }

    [Fact]
    public void AMainThemeChangeStopsOtherMusicOnly()
    {
        var audio = Create(Music("day"), Music("night"), Effect("x", "Horn", loop: true));
        // PlaySFX finds music entries too, which is how "day" gets going before the theme changes.
        audio.PlaySFX("day", 1f);
        audio.PlayLoopSFX("Horn", 1f);

        audio.ChangeMainTheme("night");

        Assert.Equal((false, true, true), (audio.CheckPlaying("day"), audio.CheckPlaying("night"), audio.CheckPlaying("Horn")));
    }

    [Fact]
    public void LevelPropertiesApplyToTheirKindAndAPauseHolds()
    {
        var audio = Create(Music("theme"), Effect("x", "Horn"));
        audio.musicVolume = 0.2f;
        audio.soundVolume = 0.6f;
        // The setters write straight through to the sources of their own kind, leaving the other
        // kind alone.
        Assert.Equal((0.2f, 0.6f), (audio.Find("theme")!.source!.volume, audio.Find("Horn")!.source!.volume));
        Assert.Equal((0.2f, 0.6f), (audio.musicVolume, audio.soundVolume));

        audio.PlayLoopSFX("Horn", 1f);
        Mix(0.3);
        audio.PauseLoopSFX("Horn");
        Mix(0.3);
        Assert.False(audio.CheckPlaying("Horn"));
        // 0.3 seconds were mixed before the pause and 0.3 after it; a position still near 0.3
        // shows the pause held.
        Assert.InRange(audio.Find("Horn")!.source!.time, 0.29f, 0.31f);

        // The sliders drive their kind's level when bound.
        audio.musicSlider = new GameObject("musicSlider").AddComponent<Slider>(sl => sl.value = 0.4f);
        audio.OnMusicVolumeChange();
        audio.OnSoundFXVolumeChange(); // no effect slider: nothing changes
        // The horn's 1 comes from the earlier PlayLoopSFX call, which replaced the 0.6 set through
        // soundVolume.
        Assert.Equal((0.4f, 1f), (audio.Find("theme")!.source!.volume, audio.Find("Horn")!.source!.volume));
    }

    [Fact]
    public void TheFirstManagerWinsAndLateEntriesJoinIt()
    {
        var audio = Create(Effect("x", "Horn"));
        var secondObject = new GameObject("second");
        secondObject.AddComponent<AudioManager>();
        // The duplicate's whole game object is gone after this step, not just its component.
        _host.Host.Step();
        Assert.True(secondObject.isDestroyed);
        Assert.Same(audio, AudioManager.Instance);

        // Entries added later get the same treatment as initial ones: a source and the underscored
        // clip name.
        audio.AddSounds([Effect("late", "Late Comer")]);
        audio.PlaySFX("Late_Comer", 1f);
        Assert.True(audio.CheckPlaying("Late_Comer"));
    }

    /// <summary>
    /// The reverse of the plain duplicate case: with a GameManager on both objects, the newer
    /// object survives and its audio manager becomes the instance.
    /// </summary>
    [Fact]
    public void OneOnANewerGameManagerTakesOver()
    {
        var older = new GameObject("gameManager");
        var first = older.AddComponent<AudioManager>();
        older.AddComponent<GameManager>();

        var newer = new GameObject("gameManager");
        var second = newer.AddComponent<AudioManager>(a => a.sounds = [Effect("x", "Horn")]);
        newer.AddComponent<GameManager>();
        // Several steps leave time for the takeover and the older object's destruction to finish.
        _host.Host.Step(3);

        Assert.False(newer.isDestroyed);
        Assert.True(older.isDestroyed);
        Assert.Same(second, AudioManager.Instance);
        Assert.Same(second, GameManager.Instance!.audioManager);
        Assert.NotSame(first, AudioManager.Instance);

        second.PlaySFX("Horn", 1f);
        Mix(0.1);
        Assert.Equal(1, AudioSystem.Current.Mixer.SoundingVoices);
    }
}
