using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Zonkbox.Ads;

/// <summary>
/// Places a native ad tile's parts for the cell it was given: stacked (icon above the texts) in a
/// cell about as tall as it is wide, in a row (icon at the left, texts and call to action beside it)
/// in a wide, low cell such as a sound list's, so nothing runs off the tile.
/// </summary>
public sealed class NativeTileLayout : Component
{
    public RectTransform? icon;
    public RectTransform? adChoices;
    public RectTransform? headline;
    public RectTransform? advertiser;
    public RectTransform? callToAction;
    public RectTransform? badge;
    public Label? headlineText;
    public Label? advertiserText;
    public Label? callToActionText;

    private Vector2 _laidOutFor = new(-1, -1);

    /// <summary>True when the tile is laid out as a row.</summary>
    public bool IsRow { get; private set; }

    // A new cell size comes with a layout pass and a redraw; nothing here needs frames of its own.
    protected override bool HasPendingWork => false;

    protected override void LateUpdate()
    {
        Vector2 size = transform.sizeDelta;
        if (size != _laidOutFor && size.X > 0 && size.Y > 0)
        {
            Apply(size);
        }
    }

    public void Apply(Vector2 size)
    {
        _laidOutFor = size;
        IsRow = size.Y < size.X * 0.7f;
        if (IsRow)
        {
            float iconSize = Math.Clamp(size.Y - 70, 60, 120);
            icon?.SetAnchored(new Vector2(0, 0.5f), new Vector2(24 + iconSize / 2, 0), new Vector2(iconSize, iconSize));
            float textLeft = 24 + iconSize + 20;
            headline?.Stretch(textLeft, 18, 48, size.Y - 62);
            advertiser?.Stretch(textLeft, 64, 16, size.Y - 96);
            float ctaWidth = Math.Min(220, size.X - textLeft - 16);
            callToAction?.SetAnchored(new Vector2(0, 0), new Vector2(textLeft + ctaWidth / 2, 42), new Vector2(ctaWidth, 52));
            adChoices?.SetAnchored(new Vector2(1, 1), new Vector2(-28, -28), new Vector2(32, 32));
            badge?.SetAnchored(new Vector2(0, 1), new Vector2(30, -20), new Vector2(46, 28));
            Align(TextAnchor.MiddleLeft, 28, 22);
        }
        else
        {
            icon?.SetAnchored(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(120, 120));
            headline?.Stretch(16, 170, 16, 110);
            advertiser?.Stretch(16, 226, 16, 78);
            callToAction?.Stretch(40, 270, 40, 18);
            adChoices?.SetAnchored(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(36, 36));
            badge?.SetAnchored(new Vector2(0, 1), new Vector2(48, -30), new Vector2(56, 34));
            Align(TextAnchor.MiddleCenter, 32, 26);
        }
    }

    private void Align(TextAnchor anchor, float headlineSize, float advertiserSize)
    {
        if (headlineText != null)
        {
            headlineText.alignment = anchor;
            headlineText.fontSize = headlineSize;
            headlineText.wrap = false;
        }
        if (advertiserText != null)
        {
            advertiserText.alignment = anchor;
            advertiserText.fontSize = advertiserSize;
            advertiserText.wrap = false;
            advertiserText.overflow = Engine.Text.TextOverflow.Ellipsis;
        }
        if (callToActionText != null)
        {
            callToActionText.wrap = false;
            callToActionText.overflow = Engine.Text.TextOverflow.Ellipsis;
            callToActionText.fontSize = IsRow ? 24 : 28;
        }
    }
}
