/*
 * Each Fill takes a sound book and adds nothing, so calling it leaves the book as it was.
 */
namespace Zonkbox.Playback.Library.Recipes;
internal static class FartSongSounds { public static void Fill(SoundBook b) { } }
internal static class AnimeSounds { public static void Fill(SoundBook b) { } }
internal static class SnoringSounds { public static void Fill(SoundBook b) { } }
internal static class RingtoneSounds { public static void Fill(SoundBook b) { } }
