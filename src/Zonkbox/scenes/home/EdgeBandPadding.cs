using Engine.Core;
using Engine.UI;
using Zonkbox.UI;

namespace Zonkbox.Scenes.Home;

/// <summary>
/// Keeps a list's first and last rows clear of the tiles' edge-scaling bands: the space above the
/// first row is the top band (under the header) and the space below the last row the bottom band
/// (under the tab bar), each plus a small gap. The bands are fixed shares of the window height, so
/// the padding follows the canvas height: a list at rest never shows a tile partly shrunk.
/// </summary>
internal sealed class EdgeBandPadding : Component
{
    /// <summary>Space between a band and the row next to it, in canvas units.</summary>
    public int gap = HomeLook.BandGap;

    private long _paddedAtVersion = -1;

    // Only a change on screen (a resize) can change the bands' heights.
    protected override bool HasPendingWork => _paddedAtVersion != Redraw.Version;

    protected override void Awake() => Pad();

    protected override void Update()
    {
        if (_paddedAtVersion != Redraw.Version)
        {
            _paddedAtVersion = Redraw.Version;
            Pad();
        }
    }

    private void Pad()
    {
        if (GetComponent<GridLayoutGroup>() is not { } grid || Canvas.RootOf(gameObject) is not { } canvas)
        {
            return;
        }
        float height = canvas.size.Y;
        int top = (int)MathF.Ceiling(height * HomeLook.HeaderShare) + gap;
        int bottom = (int)MathF.Ceiling(height * HomeLook.BottomBandShare) + gap;
        RectOffset p = grid.padding;
        if (p.top == top && p.bottom == bottom)
        {
            return;
        }
        grid.padding = new RectOffset(p.left, p.right, top, bottom);
        // The grids that size their own content from the padding do so again.
        GetComponent<PrankHolderController>()?.SetUpContent();
        GetComponent<LoveHolderController>()?.SetUpContent();
    }
}
