using System.Globalization;
using Engine.Core;
using Engine.Imaging;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.Core;

namespace Zonkbox.UI;

/// <summary>A ranked tile of the hot list: rank, icon and name; a tap opens the play panel.</summary>
public class HotBannerController : AnimatedListTile<HotBannerController>
{
    /// <summary>Background of the top three ranks.</summary>
    public const string TOP_COLOR = "#FAC9A0";

    /// <summary>Background of every other rank.</summary>
    public const string OTHER_COLOR = "#EEEEEE";

    public SoundRecord? currentCriptableObject;

    /// <summary>1 for the most played.</summary>
    public int rankSound;

    public int idPrank;
    public int idSound;
    public Image? iconPrank;
    public Label? textPrank;
    public Label? textRank;
    public Image? hotBackground;

    /// <summary>The sound's audio entry, passed to the play panel.</summary>
    public string _nameSound = "";

    protected override ref Action? ShowEvent(EventManager events) => ref events.ShowAnimateHot;

    protected override ref Action? HideEvent(EventManager events) => ref events.HideAnimateHot;

    /// <summary>Colour, ids and texts for the tile's rank and record.</summary>
    public void SetUpHotBanner(int idRank)
    {
        SetUpColor(idRank);
        TryGetId();
        GetScript();
    }

    private void SetUpColor(int idRank)
    {
        if (hotBackground != null)
        {
            hotBackground.color = Color.Parse(idRank <= 3 ? TOP_COLOR : OTHER_COLOR);
        }
    }

    private void TryGetId()
    {
        if (currentCriptableObject == null)
        {
            return;
        }
        idPrank = CategoryTable.IdOf(currentCriptableObject);
        idSound = currentCriptableObject._idSound;
        _nameSound = currentCriptableObject._sound;
    }

    private void GetScript()
    {
        if (currentCriptableObject != null)
        {
            SetUpParameter(currentCriptableObject._iconSound, currentCriptableObject._nameSound);
        }
    }

    private void SetUpParameter(Sprite? icon, string name)
    {
        if (iconPrank != null)
        {
            iconPrank.sprite = icon;
        }
        if (textPrank != null)
        {
            textPrank.text = name;
        }
        if (textRank != null)
        {
            textRank.text = rankSound.ToString("00", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Counts the tap and the play, and opens the play panel, coming back to the home screen.</summary>
    public void OnClickHotSound()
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
        main.ShowPanelHotLoveGamePlay(textPrank?.text ?? "", iconPrank?.sprite, _nameSound, currentCriptableObject);
    }
}
