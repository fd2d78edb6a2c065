using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas with a reference resolution maps onto a screen.</summary>
public static class CanvasScaling
{
    /// <summary>
    /// The scale factor (screen points per canvas unit): the width and height factors blended in
    /// log space by <paramref name="match"/> (0 follows the width, 1 the height), so a screen twice
    /// as wide and half as tall at 0.5 keeps scale 1.
    /// </summary>
    public static float ScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
        {
            return 1f;
        }
        match = Math.Clamp(float.IsNaN(match) ? 0.5f : match, 0f, 1f);
        double logWidth = Math.Log2(screen.X / (double)reference.X);
        double logHeight = Math.Log2(screen.Y / (double)reference.Y);
        return (float)Math.Pow(2, logWidth + (logHeight - logWidth) * match);
    }
}
