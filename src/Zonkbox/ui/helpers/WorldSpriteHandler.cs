using Engine.Core;

namespace Zonkbox.UI.Helpers;

/// <summary>
/// Keeps the element facing the way the main camera looks, upright on the screen whatever its parents
/// are turned by. The camera looks straight into the screen, so only the roll is left to undo.
/// </summary>
public class WorldSpriteHandler : Component
{
    protected override void LateUpdate()
    {
        float parents = 0f;
        for (RectTransform? p = transform.parent; p != null; p = p.parent)
        {
            parents += p.localRotation;
        }
        float upright = -parents % 360f;
        transform.localRotation = upright == 0f ? 0f : upright;
    }
}
