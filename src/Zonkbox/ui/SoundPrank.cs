using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;

namespace Zonkbox.UI;

/// <summary>A sound tile of the sound list: the sound's name and icon on its colour; a tap opens the play panel.</summary>
public class SoundPrank : AnimatedListTile<SoundPrank>
{
    /// <summary>The values the click passes on.</summary>
    public SoundParameter soundParameter = new();

    public Label? nameSound;
    public Image? iconSound;

    /// <summary>The tile's own background, coloured with the record's colour.</summary>
    public Image? background;

    public SoundRecord? scriptableObject;

    protected override ref Action? ShowEvent(EventManager events) => ref events.ShowAnimateSound;

    protected override ref Action? HideEvent(EventManager events) => ref events.HideAnimateSound;

    /// <summary>Fills the tile from its record.</summary>
    public void SetUpSound(PrankType prankType, SoundRecord currentScriptable)
    {
        ArgumentNullException.ThrowIfNull(currentScriptable);
        scriptableObject = currentScriptable;
        soundParameter._sound = currentScriptable._sound;
        soundParameter._nameSound = currentScriptable._nameSound;
        soundParameter._icon = currentScriptable._iconSound;
        soundParameter._idSound = currentScriptable._idSound;
        if (background != null)
        {
            background.color = currentScriptable._colorSound;
        }
        if (nameSound != null)
        {
            nameSound.text = soundParameter._nameSound;
        }
        if (iconSound != null)
        {
            iconSound.sprite = soundParameter._icon;
        }
    }

    /// <summary>Counts the tap and the play, and opens the play panel, coming back to this list.</summary>
    public void ClickSoundPrank()
    {
        // The play panel is already on its way: the tap neither moves nor counts (no second play).
        if (MainController.Instance is { } moving && !moving.Accepts(AppScreen.Play))
        {
            return;
        }
        AutoGenerateController.CountClick++;
        int category = AutoGenerateController.Instance?.idPrank ?? 0;
        PlayCounts.Add(category, soundParameter._idSound);
        if (MainController.Instance is not { } main)
        {
            return;
        }
        main.backToHome = false;
        main.ShowPanelGamePlaySound(soundParameter._nameSound, soundParameter._icon, soundParameter._sound, scriptableObject);
    }
}
