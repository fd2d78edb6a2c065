using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Zonkbox.UI.Helpers;

/// <summary>
/// Fits the element to its picture's aspect inside a fixed box, on every fixed step: the picture
/// fills the box in one direction. Follows a changed picture without being told.
/// </summary>
public class ScaleIconController : Component
{
    /// <summary>The box the picture must fit in (scene values).</summary>
    public float widthDefault;

    public float heightDefault;

    private Image? _image;

    private long _scaledAtVersion = -1;

    // A new picture or box always comes with a change on screen.
    protected override bool HasPendingWork => _scaledAtVersion != Redraw.Version;

    protected override void FixedUpdate()
    {
        if (HasPendingWork)
        {
            ScaleIcon();
            _scaledAtVersion = Redraw.Version;
        }
    }

    public void ScaleIcon()
    {
        _image ??= GetComponent<Image>();
        // Without a picture (or a box) there is no aspect to follow: the element keeps its size.
        if (_image?.sprite is not { Width: > 0, Height: > 0 } sprite || !(widthDefault > 0) || !(heightDefault > 0))
        {
            return;
        }
        float r = sprite.Width / (float)sprite.Height;
        transform.sizeDelta = widthDefault / heightDefault >= r
            ? new Vector2(r * heightDefault, heightDefault)
            : new Vector2(widthDefault, widthDefault / r);
    }
}
