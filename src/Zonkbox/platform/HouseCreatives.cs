namespace Zonkbox.Platform;

/// <summary>
/// The house ads the simulated networks serve: our own, promoting Zonkbox and its categories.
/// Texts are short enough for the native tile and the banner.
/// </summary>
public static class HouseCreatives
{
    public static readonly IReadOnlyList<HouseCreative> All =
    [
        new("Air horn at the ready", "One tap, maximum honk. Wake the whole office.", "Honk now", "Zonkbox", "📯", "#FF6F7D"),
        new("Fake a call in 5 seconds", "Escape any meeting with a caller you invent.", "Set a call", "Zonkbox Calls", "📞", "#4FA3FF"),
        new("Mosquito mayhem", "The buzz nobody can find. Hide it in the room.", "Start buzzing", "Zonkbox", "🦟", "#3DBE8B"),
        new("Hair clipper prank", "Buzz it near someone's ear and watch them jump.", "Try it", "Zonkbox", "💈", "#B07CFF"),
        new("Police siren pocket pack", "Sirens, whistles and a megaphone call-out.", "Play siren", "Zonkbox", "🚨", "#FF9F43"),
        new("Sneeze of the century", "Loud, wet and perfectly timed. Bless you!", "Achoo!", "Zonkbox", "🤧", "#F25CD0"),
    ];
}
