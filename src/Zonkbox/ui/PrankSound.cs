using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;

namespace Zonkbox.UI;

/// <summary>A category tile of the home grid: name, body and banner colours, icon; a tap opens the category.</summary>
public class PrankSound : AnimatedListTile<PrankSound>
{
    /// <summary>The category shown; set by the grid right after the tile is created.</summary>
    public PrankSoundScriptable? prankSound;

    public Label? namePrank;
    public Image? holderImage;
    public Image? bannerImgae;
    public Image? iconSound;

    /// <summary>The delayed set-up, restarted when the tile starts.</summary>
    public Routine? prankCoroutine;

    protected override ref Action? ShowEvent(EventManager events) => ref events.ShowAnimatePrank;

    protected override ref Action? HideEvent(EventManager events) => ref events.HideAnimatePrank;

    protected override void Start()
    {
        base.Start();
        if (prankCoroutine != null)
        {
            StopRoutine(prankCoroutine);
        }
        prankCoroutine = StartRoutine(SetUpWhenReady());
    }

    private IEnumerator SetUpWhenReady()
    {
        while (prankSound == null)
        {
            yield return null;
        }
        PrankSoundScriptable record = prankSound;
        if (namePrank != null)
        {
            namePrank.text = record._namePrank;
            namePrank.color = ReadableOn(record._bannerColor);
        }
        if (holderImage != null)
        {
            holderImage.color = record._holderColor;
        }
        if (bannerImgae != null)
        {
            bannerImgae.color = record._bannerColor;
        }
        if (iconSound != null)
        {
            iconSound.sprite = record._iconPrank;
        }
        prankCoroutine = null;
    }

    /// <summary>White on deep banners, near-black on light ones (a yellow banner would swallow white text).</summary>
    public static Color ReadableOn(Color banner)
    {
        float luminance = 0.2126f * banner.r + 0.7152f * banner.g + 0.0722f * banner.b;
        return luminance > 0.66f ? DesignValues.Ink : Color.white;
    }

    /// <summary>Counts the tap, remembers the category for the sound list, and opens it.</summary>
    public void ClickPrank()
    {
        // A second tap while the sound list is already on its way is no move and no click.
        if (MainController.Instance is { } main && !main.Accepts(AppScreen.Sounds))
        {
            return;
        }
        AutoGenerateController.CountClick++;
        if (prankSound == null)
        {
            return;
        }
        if (AutoGenerateController.Instance is { } catalog)
        {
            catalog.iconSound = prankSound._iconPrank;
            catalog.idPrank = prankSound._idPrank;
        }
        MainController.Instance?.ShowPanelPrankSound(prankSound.prankType);
    }
}
