namespace Engine.Imaging;

/// <summary>Interface pictograms drawn in code.</summary>
public enum UiIcon
{
    Home,
    Flame,
    HeartFilled,
    HeartOutline,
    Phone,
    BackArrow,
    Clock,
    Loop,
    Speaker,
    SpeakerMuted,
}
