using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Clips the element's children (and its own graphics) to its rectangle, with rounded corners when
/// <see cref="cornerRadius"/> is set. Pointer presses outside the mask never reach what it clips.
/// </summary>
public sealed class Mask : Component
{
    private float _cornerRadius;
    private bool _showMaskGraphic = true;

    public float cornerRadius
    {
        get => _cornerRadius;
        set
        {
            value = Math.Max(0, value);
            if (value != _cornerRadius)
            {
                _cornerRadius = value;
                Redraw.Request(AttachedObject);
            }
        }
    }

    /// <summary>When false, the element's own graphics are not drawn (they still define nothing else: the rectangle clips).</summary>
    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (value != _showMaskGraphic)
            {
                _showMaskGraphic = value;
                Redraw.Request(AttachedObject);
            }
        }
    }

    protected override void OnEnable() => Redraw.Request(AttachedObject);

    protected override void OnDisable() => Redraw.Request(AttachedObject);

    internal bool Contains(float x, float y, float width, float height) =>
        ShapePainter.Contains(x, y, width, height, ShapePainter.ClampRadius(_cornerRadius, width, height));
}
