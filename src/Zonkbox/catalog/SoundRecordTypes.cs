/*
 * Gives each of the 28 categories an empty, sealed record type, so an exact type comparison is
 * enough to tell a record's category, and _idSound identifies a record only together with that
 * type.
 */
namespace Zonkbox.Catalog;

// One record type per category, listed by category id; the type alone names the category.

public sealed class SoundAirhornScriptable : SoundRecord;

public sealed class SoundFartScriptable : SoundRecord;

public sealed class SoundHairClipperScriptable : SoundRecord;

public sealed class SoundGunScriptable : SoundRecord;

public sealed class SoundBurpScriptable : SoundRecord;

public sealed class SoundScaryScriptable : SoundRecord;

public sealed class SoundBreakingScriptable : SoundRecord;

public sealed class SoundPoliceScriptable : SoundRecord;

public sealed class SoundBellScriptable : SoundRecord;

public sealed class SoundMosquitoScriptable : SoundRecord;

public sealed class SoundSkibidiScriptable : SoundRecord;

/// <summary>
/// Animal stands before Sneeze and Explosion here, but PrankType has SNEEZE 11, EXPLOSION 12 and
/// ANIMAL 13, so position in this list must not be used as the enum value.
/// </summary>
public sealed class SoundAnimalScriptable : SoundRecord;

public sealed class SoundSneezeScriptable : SoundRecord;

public sealed class SoundExplosionScriptable : SoundRecord;

/// <summary>
/// From here on the type names have no Scriptable ending, which also shows in the text ToString
/// builds from them.
/// </summary>
public sealed class SoundHairDryer : SoundRecord;

public sealed class SoundMeme1 : SoundRecord;

public sealed class SoundMeme2 : SoundRecord;

public sealed class SoundMeme3 : SoundRecord;

public sealed class SoundMeme4 : SoundRecord;

public sealed class SoundScissors : SoundRecord;

public sealed class SoundSkibidiToilet : SoundRecord;

public sealed class SoundToiletFlushing : SoundRecord;

public sealed class SoundTools : SoundRecord;

public sealed class SoundWomanCough : SoundRecord;

public sealed class SoundWomanSnezze : SoundRecord;

public sealed class SoundFartSong : SoundRecord;

public sealed class SoundFunAnime : SoundRecord;

public sealed class SoundSnoring : SoundRecord;
