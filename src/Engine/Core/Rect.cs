/*
 * Gives layout code a rectangle stored as corner and size, with the far edges and the centre
 * computed on each read.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>An axis-aligned rectangle: x, y is the minimum corner (bottom-left in the y-up layout space).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>
    /// Corners (2, 3) and (10, 8) give a size of 8 x 5; swapped corners give negative sizes.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>
    /// All four edges count as inside, so rectangles that touch both contain their shared edge.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public override string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})";
}
