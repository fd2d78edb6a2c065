using Engine.Core;
using Engine.Logging;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.FakeCall;

namespace Zonkbox.UI;

/// <summary>The favourites list's holder: one tile per favourite, coloured from the catalog's palettes.</summary>
public class LoveHolderController : Component
{
    /// <summary>Resource path of the favourites list's native ad tile.</summary>
    public const string NATIVE_PATH = "GameObject/Native/Love_AdsNative";

    /// <summary>The list gets a native ad tile only with this many favourites or fewer (and at least one).</summary>
    public const int MAX_FOR_NATIVE = 4;

    private static List<SoundRecord> LoveList => AutoGenerateController.Instance?.listLove ?? new List<SoundRecord>();

    /// <summary>Rebuilds the tiles from the favourites list. The native tile and the size follow at the next enable.</summary>
    public void LoveSetUp()
    {
        ListChildren.DestroyAll(gameObject);
        Template? template = ListChildren.LoadTemplate(MessageController.Paths.LOVE_PATH);
        if (template == null)
        {
            return;
        }
        int colours = AutoGenerateController.Instance?.colorBanner.Count ?? 0;
        int c = 0;
        foreach (SoundRecord record in LoveList)
        {
            GameObject tile = template.Instantiate(gameObject);
            if (tile.GetComponent<LoveBannerController>() is not { } banner)
            {
                Log.Warning($"The favourite tile template \"{template.name}\" has no favourite tile component");
                continue;
            }
            banner._sound = record;
            if (c >= colours)
            {
                c = 0;
            }
            banner.SetUplove(c);
            c++;
        }
    }

    protected override void OnEnable()
    {
        AddNative();
        SetUpContent();
    }

    /// <summary>Replaces the native ad tile: one at the end for one to four favourites, none otherwise.</summary>
    public void AddNative()
    {
        ListChildren.DestroyNatives(gameObject);
        Template? native = ListChildren.LoadTemplate(NATIVE_PATH);
        int count = LoveList.Count;
        if (count >= 1 && count <= MAX_FOR_NATIVE)
        {
            ListChildren.AddNative(native, gameObject);
        }
    }

    /// <summary>Sizes the content to its rows, with a quarter spacing under the last one.</summary>
    public void SetUpContent()
    {
        if (GetComponent<GridLayoutGroup>() is not { } grid)
        {
            return;
        }
        int columns = grid.constraint == GridLayoutGroup.Constraint.FixedColumnCount ? grid.constraintCount : 1;
        int rows = (int)Math.Ceiling(gameObject.childCount / (double)columns);
        float height = 2 * grid.padding.top + rows * (grid.cellSize.Y + grid.spacing.Y) - 0.25f * grid.spacing.Y;
        transform.sizeDelta = new System.Numerics.Vector2(transform.sizeDelta.X, height);
    }
}
