using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.FakeCall;

namespace Zonkbox.UI;

/// <summary>The sound list of the sound panel: one tile per sound of the chosen category, plus a native ad tile.</summary>
public partial class SoundHolderController : Component
{
    /// <summary>Resource path of the native ad tile template of the grid and the sound list.</summary>
    public const string NATIVE_PATH = "GameObject/Native/Love_AdsNative";

    /// <summary>Position of the native ad tile when the list is long enough: before the fifth tile.</summary>
    public const int NATIVE_INDEX = 4;

    private static PrankType prankType = PrankType.AIRHORN;

    // The category of the last build: coming back to it keeps the scroll position, a new one starts at the top.
    private PrankType? _built;

    /// <summary>The sound panel's title.</summary>
    public Label? soundText;

    /// <summary>The category whose sounds are listed; kept for the rest of the run.</summary>
    public static PrankType Prank
    {
        get => prankType;
        set => prankType = value;
    }

    protected override void OnEnable() => SetUpSound(Prank);

    /// <summary>The folder of a category's sound records, or null for a value outside the enumeration.</summary>
    public string? SetUpPath(PrankType type) => CategoryTable.ForType(type)?.PathIn(MessageController.Paths);

    /// <summary>Rebuilds the list for a category; a category without a folder leaves the list as it is.</summary>
    public void SetUpSound(PrankType type)
    {
        if (SetUpPath(type) is not { } path)
        {
            return;
        }
        ListChildren.DestroyAll(gameObject);
        if (_built != type)
        {
            ScrollToTop();
        }
        _built = type;
        Template? tileTemplate = ListChildren.LoadTemplate(MessageController.Paths.SOUND_PATH);
        AutoGenerateController.Instance?.AutoGenSound(path);
        if (soundText != null)
        {
            soundText.text = AutoGenerateController.CategoryTitle(type);
        }
        SoundRecord[] records = Assets.LoadAll<SoundRecord>(path);
        Template? native = ListChildren.LoadTemplate(NATIVE_PATH);
        for (int i = 0; i < records.Length; i++)
        {
            if (i == NATIVE_INDEX)
            {
                ListChildren.AddNative(native, gameObject);
            }
            if (tileTemplate == null)
            {
                continue;
            }
            GameObject tile = tileTemplate.Instantiate(gameObject);
            if (tile.GetComponent<SoundPrank>() is { } sound)
            {
                sound.SetUpSound(type, records[i]);
            }
            else
            {
                Log.Warning($"The sound tile template \"{tileTemplate.name}\" has no sound tile component");
            }
        }
        if (records.Length <= NATIVE_INDEX)
        {
            ListChildren.AddNative(native, gameObject);
        }
    }

    private void ScrollToTop()
    {
        if (GetComponentInParent<ScrollRect>() is { } scroll && scroll.content == transform)
        {
            scroll.StopMovement();
            transform.anchoredPosition = new System.Numerics.Vector2(transform.anchoredPosition.X, 0);
        }
    }
}
