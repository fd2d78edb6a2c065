using Engine.Core;
using Engine.UI;

namespace Zonkbox.UI.Helpers;

/// <summary>
/// A round image standing behind an opaque disc centred on the same point (the play button in front
/// of its rings) leaves the disc's part of its fill undrawn: the rings grow and fade on every frame
/// while a sound plays, and blending pixels that the disc covers anyway is most of their cost.
/// The hole follows both the image's scale and the disc's (a press dips the disc).
/// </summary>
public class CoveredCentre : Component
{
    /// <summary>The disc in front; it must sit inside the image's parent.</summary>
    public RectTransform? cover;

    /// <summary>The disc's opaque diameter at scale 1, in the parent's units (short of its soft rim).</summary>
    public float coverDiameter;

    private Image? _image;

    // It only follows scales that something else animates.
    protected override bool HasPendingWork => false;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void LateUpdate()
    {
        float own = transform.localScale.X;
        if (_image == null || own <= 0 || cover == null)
        {
            return;
        }
        float coverScale = 1f;
        RectTransform? t = cover;
        bool opaque = cover.gameObject.activeInHierarchy;
        for (; t != null && t != transform.parent; t = t.parent)
        {
            coverScale *= MathF.Min(t.localScale.X, t.localScale.Y);
            opaque &= t.gameObject.GetComponent<FadeGroup>() is not { alpha: < 1f };
        }
        // A disc outside the parent, faded or turned off hides nothing we can vouch for.
        _image.hole = t == null || !opaque ? 0f : MathF.Max(0f, coverDiameter * coverScale / own);
    }
}
