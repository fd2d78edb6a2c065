using Engine.Core;
using Engine.UI;

namespace Zonkbox.UI.Helpers;

/// <summary>
/// Chooses on every fixed step whether the canvas scales by width or by height, so a screen taller
/// than 16:9 keeps the full width and a wider one keeps the full height.
/// </summary>
public class ScaleScreenController : Component
{
    public const float WIDTH_DEFAULT = 1080f;
    public const float HEIGHT_DEFAULT = 1920f;

    private Canvas? _canvas;

    private long _scaledAtVersion = -1;

    // A new window size always comes with a change on screen.
    protected override bool HasPendingWork => _scaledAtVersion != Redraw.Version;

    protected override void FixedUpdate()
    {
        if (HasPendingWork)
        {
            ScaleScreen();
            _scaledAtVersion = Redraw.Version;
        }
    }

    public void ScaleScreen()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas == null)
        {
            return;
        }
        Rect rect = UiSpace.LocalRect(transform);
        if (!(rect.width > 0) || !(rect.height > 0))
        {
            return;
        }
        _canvas.matchWidthOrHeight = MatchFor(rect.width, rect.height);
    }

    /// <summary>0 (match the width) for a screen taller than the reference, 1 (the height) for a wider one, 0.5 for the same shape.</summary>
    public static float MatchFor(float width, float height)
    {
        float q = height / width;
        const float reference = HEIGHT_DEFAULT / WIDTH_DEFAULT;
        return q > reference ? 0f : q < reference ? 1f : 0.5f;
    }
}
