using Engine.Core;
using Engine.UI;
using Zonkbox.Catalog;
using Zonkbox.FakeCall;

namespace Zonkbox.UI;

/// <summary>The category grid of the home page, built once when it starts.</summary>
public class PrankHolderController : Component
{
    /// <summary>The categories in display order (a scene value).</summary>
    public List<Prank> pranks = new();

    protected override void Start()
    {
        InstantiatePrank();
        SetUpContent();
    }

    /// <summary>One tile per entry, with the native ad tile before the fifth, or at the end of a shorter list.</summary>
    public void InstantiatePrank()
    {
        Template? native = ListChildren.LoadTemplate(SoundHolderController.NATIVE_PATH);
        Template? tileTemplate = ListChildren.LoadTemplate(MessageController.Paths.PRANK_PATH);
        for (int i = 0; i < pranks.Count; i++)
        {
            if (i == SoundHolderController.NATIVE_INDEX)
            {
                ListChildren.AddNative(native, gameObject);
            }
            AutoGenerateController.Instance?.AutoGenPrank();
            if (tileTemplate == null)
            {
                continue;
            }
            GameObject tile = tileTemplate.Instantiate(gameObject);
            if (tile.GetComponent<PrankSound>() is { } prank)
            {
                prank.prankSound = pranks[i].prankSound;
            }
        }
        if (pranks.Count <= SoundHolderController.NATIVE_INDEX)
        {
            ListChildren.AddNative(native, gameObject);
        }
    }

    /// <summary>Sizes the content to its rows: the native tile counts, hidden or not.</summary>
    public void SetUpContent()
    {
        if (GetComponent<GridLayoutGroup>() is not { } grid)
        {
            return;
        }
        int columns = grid.constraint == GridLayoutGroup.Constraint.FixedColumnCount ? grid.constraintCount : 1;
        int rows = (int)Math.Ceiling(gameObject.childCount / (double)columns);
        float height = 2 * grid.padding.top + rows * (grid.cellSize.Y + grid.spacing.Y) - grid.spacing.Y;
        transform.sizeDelta = new System.Numerics.Vector2(transform.sizeDelta.X, height);
    }
}
