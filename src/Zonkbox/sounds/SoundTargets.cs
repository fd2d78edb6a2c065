using System.Collections.Frozen;

namespace Zonkbox.Sounds;

/// <summary>
/// What every finished sound is held to, and the few sounds allowed out of a rule, each for its reason.
/// Loudness is the library's figure (<see cref="Dsp.Loudness"/>): integrated from 3 s, else the loudest 400 ms.
/// </summary>
public static class SoundTargets
{
    public const double LoudestLufs = -14, QuietestLufs = -18, QuietestTransientLufs = -22;
    public const double CeilingDbtp = -1, MaxGainReductionDb = 6;
    public const double MaxSmallSpeakerLossLu = 6;
    public const int MaxLeadSamples = 48;
    public const double MaxJokeLeadSeconds = 0.1;
    public const double MaxTrailingSilenceSeconds = 0.3;
    public const double MaxEndLevelDb = -50;

    /// <summary>
    /// Sounds made of transients under half a second (a shot, a pop, a snap, single snips): with no more than
    /// 6 dB of limiting they keep their punch at a lower loudness, down to -22.
    /// </summary>
    public static readonly FrozenSet<string> Transients = new[]
    {
        "Gun_Silenced_Pistol", "Breaking_Wood_Snap", "Breaking_Light_Bulb_Pop", "Meme2_Cork_Pop", "Meme3_Bubble_Pops",
        "Scissors_Garden_Shears", "Scissors_Nail_Clipper", "Scary_Heartbeat", "Tools_Hammer_Nails",
        "Breaking_Bottle_Break", "Breaking_Vase_Crash", "Breaking_Plate_Smash", "Breaking_Window_Smash",
        "Gun_Pistol", "Gun_Shotgun", "Gun_Cap_Gun",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Sounds whose joke is a pause before them: up to 100 ms of quiet lead.</summary>
    public static readonly FrozenSet<string> PauseFirst = FrozenSet<string>.Empty;

    /// <summary>Sounds whose joke is the silence after them.</summary>
    public static readonly FrozenSet<string> SilenceLast = FrozenSet<string>.Empty;

    /// <summary>The loudness window of a sound.</summary>
    public static (double Min, double Max) Loudness(SoundDefinition d) =>
        (Transients.Contains(d.EntryName) ? QuietestTransientLufs : QuietestLufs, LoudestLufs);
}
