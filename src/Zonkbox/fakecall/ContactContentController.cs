using Engine.Core;
using Engine.UI;

namespace Zonkbox.FakeCall;

/// <summary>
/// Keeps the list's content as tall as its rows and ad slots on every fixed step, from the grid's
/// column count, top padding, cell height and spacing (the top padding counts twice, the bottom is
/// not read), so the list scrolls exactly over what it holds.
/// </summary>
public class ContactContentController : Component
{
    private GridLayoutGroup? _grid;

    protected override void Awake() => _grid = GetComponent<GridLayoutGroup>();

    private long _sizedAtVersion = -1;

    protected override void FixedUpdate()
    {
        SetUpContent();
        _sizedAtVersion = Engine.Core.Redraw.Version;
    }

    // The children change only with a change on screen.
    protected override bool HasPendingWork => _sizedAtVersion != Engine.Core.Redraw.Version;

    public void SetUpContent()
    {
        if (_grid == null)
        {
            return;
        }
        float height = ContentHeight(gameObject.childCount, _grid.constraintCount, _grid.padding.top, _grid.cellSize.Y, _grid.spacing.Y);
        RectTransform rt = transform;
        if (rt.sizeDelta.Y != height)
        {
            rt.sizeDelta = new System.Numerics.Vector2(rt.sizeDelta.X, height);
        }
    }

    /// <summary>2 × top padding + rows × (cell + spacing) − spacing, rows = ⌈children ÷ columns⌉.</summary>
    public static float ContentHeight(int children, int columns, float topPadding, float cellHeight, float spacing)
    {
        int rows = (children + Math.Max(1, columns) - 1) / Math.Max(1, columns);
        return 2 * topPadding + rows * (cellHeight + spacing) - spacing;
    }
}
