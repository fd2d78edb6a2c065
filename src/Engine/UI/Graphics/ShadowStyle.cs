using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A soft drop shadow under a shape: colour (with its alpha), offset (y down) and blur, in canvas units.</summary>
public readonly record struct ShadowStyle(Color color, Vector2 offset, float blur)
{
    /// <summary>The tile shadow of the visual design: 12 % black, 8 down, 16 blur.</summary>
    public static ShadowStyle Soft => new(new Color(0, 0, 0, 0.12f), new Vector2(0, 8), 16);
}
