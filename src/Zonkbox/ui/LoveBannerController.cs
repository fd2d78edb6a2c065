using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;

namespace Zonkbox.UI;

/// <summary>A tile of the favourites list: the sound's icon and name on a palette colour; a tap opens the play panel.</summary>
public class LoveBannerController : AnimatedListTile<LoveBannerController>
{
    public SoundRecord? _sound;
    public int idSound;
    public int idPrank;

    /// <summary>The sound's audio entry, passed to the play panel.</summary>
    public string soundText = "";

    public Image? loveBackground;
    public Image? iconSound;
    public Label? textSound;

    protected override ref Action? ShowEvent(EventManager events) => ref events.ShowAnimateLove;

    protected override ref Action? HideEvent(EventManager events) => ref events.HideAnimateLove;

    /// <summary>Colour <paramref name="idColor"/> of the sound palette, the record's icon and name, and its ids.</summary>
    public void SetUplove(int idColor)
    {
        List<Engine.Core.Color>? palette = AutoGenerateController.Instance?.colorSound;
        if (loveBackground != null && palette != null && idColor >= 0 && idColor < palette.Count)
        {
            loveBackground.color = palette[idColor];
        }
        if (_sound == null)
        {
            return;
        }
        if (iconSound != null)
        {
            iconSound.sprite = _sound._iconSound;
        }
        if (textSound != null)
        {
            textSound.text = _sound._nameSound;
        }
        idPrank = CategoryTable.IdOf(_sound);
        idSound = _sound._idSound;
        soundText = _sound._sound;
    }

    /// <summary>Counts the tap and the play, and opens the play panel, coming back to the home screen.</summary>
    public void OnClickLoveSound()
    {
        // The play panel is already on its way: the tap neither moves nor counts (no second play).
        if (MainController.Instance is { } moving && !moving.Accepts(AppScreen.Play))
        {
            return;
        }
        AutoGenerateController.CountClick++;
        PlayCounts.Add(idPrank, idSound);
        if (MainController.Instance is not { } main)
        {
            return;
        }
        main.backToHome = true;
        main.ShowPanelHotLoveGamePlay(textSound?.text ?? "", iconSound?.sprite, soundText, _sound);
    }
}
