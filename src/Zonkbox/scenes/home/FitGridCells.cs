using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Zonkbox.Scenes.Home;

/// <summary>
/// Keeps a grid's columns within its width: the cells narrow when the window is narrower than the
/// design and keep their designed width when it is wider (the grid then centres them). The cell
/// height stays as designed, so a list's content height does not depend on the window.
/// </summary>
internal sealed class FitGridCells : Component
{
    public float designedWidth;

    private long _fittedAtVersion = -1;

    // Only a change on screen (a resize, a layout pass) can change the width it fits.
    protected override bool HasPendingWork => _fittedAtVersion != Redraw.Version;

    protected override void Update()
    {
        if (_fittedAtVersion == Redraw.Version)
        {
            return;
        }
        _fittedAtVersion = Redraw.Version;
        if (GetComponent<GridLayoutGroup>() is not { } grid)
        {
            return;
        }
        int columns = Math.Max(1, grid.constraintCount);
        float width = transform.rect.width;
        float fit = (width - grid.padding.horizontal - (columns - 1) * grid.spacing.X) / columns;
        float cell = MathF.Max(1f, MathF.Min(designedWidth, MathF.Floor(fit)));
        if (grid.cellSize.X != cell)
        {
            grid.cellSize = new Vector2(cell, grid.cellSize.Y);
        }
    }
}
