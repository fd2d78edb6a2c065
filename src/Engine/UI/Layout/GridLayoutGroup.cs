/*
 * Works out a grid shape from the number of participating children and gives each child the same
 * cell size. Arrange and GetPreferredHeight both use GridShape, so the height asked for matches
 * the rows placed at that width. GetPreferredWidth chooses columns itself, since it has no width
 * to fit. Setters only request a redraw; the children move in the next layout pass.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places children in cells of one size, row by row from the top left: a fixed column count, a
/// fixed row count, or as many columns as fit the width. The block of cells sits in the padded box
/// by <see cref="LayoutGroup.childAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private Constraint _constraint = Constraint.Flexible;
    private int _constraintCount = 2;

    public Vector2 cellSize { get => _cellSize; set => Set(ref _cellSize, value); }

    public Vector2 spacing { get => _spacing; set => Set(ref _spacing, value); }

    public Constraint constraint { get => _constraint; set => Set(ref _constraint, value); }

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int constraintCount { get => _constraintCount; set => Set(ref _constraintCount, Math.Max(1, value)); }

    /// <summary>Columns and rows for <paramref name="count"/> children in a box this wide.</summary>
    public (int Columns, int Rows) GridShape(int count, float width)
    {
        int columns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                columns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                // The row count is an upper limit: 4 children with 3 rows need 2 columns, which
                // fill only 2 rows.
                columns = Math.Max(1, (int)Math.Ceiling(count / (double)_constraintCount));
                break;
            default:
                float step = _cellSize.X + _spacing.X;
                // A row of n cells has n - 1 gaps, so one spacing is added before dividing: width
                // 320, cells of 100 and gaps of 10 give 330 / 110 = 3. The small addition keeps
                // rounding from losing an exact fit, and a step of 0 or less never reaches the
                // division.
                columns = step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / step));
                break;
        }
        int rows = count == 0 ? 0 : (int)Math.Ceiling(count / (double)columns);
        if (_constraint == Constraint.FixedRowCount)
        {
            rows = Math.Min(rows, _constraintCount);
        }
        return (columns, rows);
    }

    protected override void Arrange(Vector2 size)
    {
        List<Engine.Core.RectTransform> children = LayoutChildren();
        int n = children.Count;
        if (n == 0)
        {
            return;
        }
        var (columns, rows) = GridShape(n, size.X);
        // A row that is not full counts only its real cells, so 2 children in a 5-column grid are
        // aligned as a block of 2.
        int usedColumns = Math.Min(columns, n);
        float blockW = usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X;
        float blockH = rows * _cellSize.Y + (rows - 1) * _spacing.Y;
        // The free space is scaled by 0, 0.5 or 1. When the block is larger than the box this is
        // negative, and centre or right alignment starts left of the padding.
        float x0 = padding.left + (size.X - padding.horizontal - blockW) * childAlignment.Horizontal();
        float y0 = padding.top + (size.Y - padding.vertical - blockH) * childAlignment.Vertical();
        for (int i = 0; i < n; i++)
        {
            int col = i % columns;
            int row = i / columns;
            LayoutUtility.PlaceChild(children[i],
                x0 + col * (_cellSize.X + _spacing.X),
                y0 + row * (_cellSize.Y + _spacing.Y),
                _cellSize.X, _cellSize.Y);
        }
    }

    public override float GetPreferredWidth()
    {
        int n = LayoutChildren().Count;
        int columns = _constraint switch
        {
            Constraint.FixedColumnCount => _constraintCount,
            Constraint.FixedRowCount => Math.Max(1, (int)Math.Ceiling(n / (double)_constraintCount)),
            _ => Math.Max(1, (int)Math.Ceiling(Math.Sqrt(n))),
        };
        return padding.horizontal + columns * _cellSize.X + (columns - 1) * _spacing.X;
    }

    public override float GetPreferredHeight(float width)
    {
        int n = LayoutChildren().Count;
        int rows = GridShape(n, width).Rows;
        // With no children there are 0 rows, and the Max stops a negative gap from eating into the
        // padding.
        return padding.vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;
    }
}
