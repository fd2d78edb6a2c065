using System.Numerics;
using Engine.Core;
using Engine.Text;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A text label: family, size, weight, colour, alignment, wrapping and overflow (ellipsis), with
/// rich text (&lt;color=…&gt;, &lt;link=ID&gt;, &lt;b&gt;, &lt;u&gt;, &lt;br&gt;) and per-character font
/// fallback (Latin, Chinese and colour emoji on one line). The laid-out text is cached: it is laid
/// out again only when its text, font, size or box changes; a colour change only repaints.
/// </summary>
public sealed class Label : Graphic, ILayoutElement, IOpacityTarget
{
    private string _text = "";
    private string? _font;
    private float _fontSize = 40f;
    private bool _bold;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private int _maxLines;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private FontProvider? _fonts;
    private TextStyle? _style;
    private TextLayout? _layout;
    private TextLayout? _measureWide;
    private TextLayout? _measureAt;
    private TextLayout? _measureWord;
    private bool _hyphenate;
    private float _minFontSize;
    private TextStyle? _fittedStyle;
    private TextStyle? _fittedFrom;
    private (string Text, float Width, float Size, string? Font, bool Bold) _fitKey;
    private float _fitSize;

    public Label() => color = Color.FromSKColor(TextStyle.DefaultColor);

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                SetDirty();
            }
        }
    }

    /// <summary>Font family; null means the default face (Noto Sans CJK SC, with fallbacks).</summary>
    public string? font { get => _font; set => SetStyle(ref _font, value); }

    /// <summary>Size in canvas units.</summary>
    public float fontSize { get => _fontSize; set => SetStyle(ref _fontSize, float.IsFinite(value) && value > 0 ? value : _fontSize); }

    public bool bold { get => _bold; set => SetStyle(ref _bold, value); }

    public TextAnchor alignment { get => _alignment; set => SetStyle(ref _alignment, value); }

    /// <summary>Wrap lines to the width; without it only explicit line breaks start a line.</summary>
    public bool wrap { get => _wrap; set => SetStyle(ref _wrap, value); }

    /// <summary>What happens to text that does not fit the rectangle: run over, cut, or cut with "…".</summary>
    public TextOverflow overflow { get => _overflow; set => SetStyle(ref _overflow, value); }

    /// <summary>Most lines shown (0: no limit).</summary>
    public int maxLines { get => _maxLines; set => SetStyle(ref _maxLines, Math.Max(0, value)); }

    public float lineSpacing { get => _lineSpacing; set => SetStyle(ref _lineSpacing, value > 0 ? value : _lineSpacing); }

    /// <summary>A word wider than the box, cut to wrap, ends its line with a hyphen.</summary>
    public bool hyphenate { get => _hyphenate; set => SetStyle(ref _hyphenate, value); }

    /// <summary>
    /// With wrapping: when a word is wider than the box, the text is set smaller, down to this size,
    /// until its widest word fits; only a word that still does not fit is cut (0: never smaller).
    /// </summary>
    public float minFontSize { get => _minFontSize; set => SetStyle(ref _minFontSize, float.IsFinite(value) && value > 0 ? value : 0); }

    /// <summary>The size the text is set at in its current box (below <see cref="fontSize"/> only when shrunk to fit a word).</summary>
    public float fittedFontSize => FittedSize(BoxSize().X);

    /// <summary>Read markup tags (the default); off shows the text exactly as written.</summary>
    public bool richText { get => _richText; set => SetStyle(ref _richText, value); }

    /// <summary>The font provider; null means the shared default.</summary>
    public FontProvider? fonts
    {
        get => _fonts;
        set
        {
            if (!ReferenceEquals(_fonts, value))
            {
                _fonts = value;
                DisposeLayouts();
                SetDirty();
            }
        }
    }

    public float Opacity
    {
        get => color.a;
        set => color = color.WithAlpha(float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The text as shown: markup removed.</summary>
    public string plainText => Layout.PlainText;

    /// <summary>The links in the text, in order.</summary>
    public IReadOnlyList<TextLink> links => Layout.Links;

    /// <summary>True when the last layout had to leave text out (cut or ellipsis).</summary>
    public bool isTruncated => Layout.IsTruncated;

    internal TextLayout Layout
    {
        get
        {
            _layout ??= new TextLayout(_fonts);
            Vector2 size = BoxSize();
            _layout.Update(_text, StyleFor(size.X), size.X, size.Y);
            return _layout;
        }
    }

    private TextStyle Style
    {
        get
        {
            Color c = DrawColor;
            // Colour goes in opaque; its alpha is applied as opacity so markup colours fade with it.
            var skColor = c.WithAlpha(1f).ToSKColor();
            if (_style == null || _style.Color != skColor)
            {
                _style = new TextStyle
                {
                    FontFamily = _font,
                    FontSize = _fontSize,
                    Bold = _bold,
                    Color = skColor,
                    HorizontalAlignment = (HorizontalAlignment)((int)_alignment % 3),
                    VerticalAlignment = (VerticalAlignment)((int)_alignment / 3),
                    Wrap = _wrap,
                    Hyphenate = _hyphenate,
                    Overflow = _overflow,
                    MaxLines = _maxLines,
                    LineSpacing = _lineSpacing,
                    RichText = _richText,
                };
            }
            return _style;
        }
    }

    private TextStyle StyleFor(float width)
    {
        TextStyle style = Style;
        float size = FittedSize(width);
        if (size == style.FontSize)
        {
            return style;
        }
        if (_fittedStyle == null || _fittedStyle.FontSize != size || !ReferenceEquals(_fittedFrom, style))
        {
            _fittedStyle = style with { FontSize = size };
            _fittedFrom = style;
        }
        return _fittedStyle;
    }

    private float FittedSize(float width)
    {
        if (_minFontSize <= 0 || _minFontSize >= _fontSize || !_wrap || !float.IsFinite(width) || width <= 0 || _text.Length == 0)
        {
            return _fontSize;
        }
        var key = (_text, width, _fontSize, _font, _bold);
        if (_fitKey == key)
        {
            return _fitSize;
        }
        _measureWord ??= new TextLayout(_fonts);
        TextStyle single = Style with { Wrap = false, Overflow = TextOverflow.Overflow, MaxLines = 0 };
        float widest = 0;
        foreach (string word in _text.Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            // Chinese and emoji break between any two characters: only alphabetic words need room.
            if (word.Any(c => c >= '\u2E80' || char.IsSurrogate(c)))
            {
                continue;
            }
            _measureWord.Update(word, single);
            widest = MathF.Max(widest, _measureWord.Size.Width);
        }
        float size = _fontSize;
        if (widest > width)
        {
            // Widths grow with the size; a quarter unit below the exact fit absorbs rounding.
            size = MathF.Max(_minFontSize, MathF.Floor(_fontSize * width / widest * 4f) / 4f - 0.25f);
        }
        _fitKey = key;
        _fitSize = size;
        return size;
    }

    /// <summary>The id of the link under a screen point (points, y down), or null.</summary>
    public string? FindLink(Vector2 screenPoint)
    {
        if (!UiSpace.ScreenPointToLocalPointInRectangle(transform, screenPoint, out Vector2 local))
        {
            return null;
        }
        Rect r = UiSpace.LocalRect(transform);
        return FindLinkInBox(new Vector2(local.X - r.x, r.yMax - local.Y));
    }

    /// <summary>The id of the link under a point of the label's box (origin top-left, y down), or null.</summary>
    public string? FindLinkInBox(Vector2 boxPoint) => Layout.FindLink(boxPoint.X, boxPoint.Y);

    public float GetPreferredWidth()
    {
        _measureWide ??= new TextLayout(_fonts);
        _measureWide.Update(_text, Style, float.PositiveInfinity, float.PositiveInfinity);
        return MathF.Ceiling(_measureWide.Size.Width);
    }

    public float GetPreferredHeight(float width)
    {
        _measureAt ??= new TextLayout(_fonts);
        _measureAt.Update(_text, StyleFor(width) with { Overflow = TextOverflow.Overflow }, _wrap ? width : float.PositiveInfinity, float.PositiveInfinity);
        return MathF.Ceiling(_measureAt.Size.Height);
    }

    protected internal override bool IsVisible => _text.Length > 0 && DrawColor.a > 0;

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        _layout ??= new TextLayout(_fonts);
        _layout.Update(_text, StyleFor(ctx.Width), ctx.Width, ctx.Height);
        _layout.Draw(ctx.Canvas, 0, 0, DrawColor.a * ctx.Opacity);
    }

    private Vector2 BoxSize()
    {
        if (!GameObject.IsAlive(gameObject))
        {
            return new Vector2(float.PositiveInfinity);
        }
        return ElementGeometry.Of(transform).Rect.size;
    }

    private void SetStyle<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _style = null;
            SetDirty();
        }
    }

    private void DisposeLayouts()
    {
        _layout?.Dispose();
        _measureWide?.Dispose();
        _measureAt?.Dispose();
        _measureWord?.Dispose();
        _layout = _measureWide = _measureAt = _measureWord = null;
        _fitKey = default;
    }

    protected override void OnDestroy() => DisposeLayouts();
}
