using Engine.Core;

namespace Zonkbox.UI.Helpers;

/// <summary>
/// Keeps the element facing the way the main camera looks, upright on the screen whatever its parents
/// are turned by. The camera looks straight into the screen, so only the roll is left to undo.
/// </summary>
public class WorldSpriteHandler : Component
{
    private long _uprightAtVersion = -1;

    // A parent turns only with a change on screen.
    protected override bool HasPendingWork => _uprightAtVersion != Redraw.Version;

    protected override void LateUpdate()
    {
        if (!HasPendingWork)
        {
            return;
        }
        _uprightAtVersion = Redraw.Version;
        float parents = 0f;
        for (RectTransform? p = transform.parent; p != null; p = p.parent)
        {
            parents += p.localRotation;
        }
        float upright = -parents % 360f;
        transform.localRotation = upright == 0f ? 0f : upright;
    }
}
