using SkiaSharp;

namespace Engine.Text;

/// <summary>
/// A label's text, laid out and ready to draw. Keep one per label: setting the same text, style or box
/// again costs nothing; a change of text, font, size, box or flow lays the text out again on next use,
/// and a change of colour alone only repaints. Layout coordinates have (0, 0) at the box's top left.
/// Not thread-safe: use it from the thread that draws.
/// </summary>
public sealed class TextLayout : IDisposable
{
    private string _text = "";
    private TextStyle _style = TextStyle.Default;
    private float _boxWidth = float.PositiveInfinity;
    private float _boxHeight = float.PositiveInfinity;
    private bool _layoutDirty = true;
    private RichText _rich = RichText.Plain("");
    private BuiltLayout _built = BuiltLayout.Empty;
    private TextDrawList? _drawList;
    private bool _disposed;

    public TextLayout(FontProvider? fonts = null) => Fonts = fonts ?? FontProvider.Default;

    public FontProvider Fonts { get; }

    /// <summary>The text as given, markup included when <see cref="TextStyle.RichText"/> is on.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _layoutDirty = true;
        }
    }

    public TextStyle Style
    {
        get => _style;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_style == value) return;
            if (!_style.SameLayout(value)) _layoutDirty = true;
            _style = value;
        }
    }

    /// <summary>Width lines wrap to and align in; infinity for none.</summary>
    public float BoxWidth
    {
        get => _boxWidth;
        set
        {
            value = SanitizeExtent(value);
            if (_boxWidth.Equals(value)) return;
            _boxWidth = value;
            _layoutDirty = true;
        }
    }

    /// <summary>Height the text aligns in and is cut to (when its overflow says so); infinity for none.</summary>
    public float BoxHeight
    {
        get => _boxHeight;
        set
        {
            value = SanitizeExtent(value);
            if (_boxHeight.Equals(value)) return;
            _boxHeight = value;
            _layoutDirty = true;
        }
    }

    /// <summary>Sets everything at once; true when what would be drawn may have changed.</summary>
    public bool Update(string text, TextStyle style, float boxWidth = float.PositiveInfinity, float boxHeight = float.PositiveInfinity)
    {
        var oldText = _text;
        var oldStyle = _style;
        float oldW = _boxWidth, oldH = _boxHeight;
        Text = text;
        Style = style;
        BoxWidth = boxWidth;
        BoxHeight = boxHeight;
        return !string.Equals(oldText, _text, StringComparison.Ordinal) || oldStyle != _style || !oldW.Equals(_boxWidth) || !oldH.Equals(_boxHeight);
    }

    /// <summary>How many times the text was laid out; stays put while nothing that matters changes.</summary>
    public int LayoutCount { get; private set; }

    public string PlainText { get { EnsureLayout(); return _rich.Text; } }
    public RichText Rich { get { EnsureLayout(); return _rich; } }
    public IReadOnlyList<TextLink> Links { get { EnsureLayout(); return _rich.Links; } }
    public IReadOnlyList<TextLine> Lines { get { EnsureLayout(); return _built.Lines; } }
    public IReadOnlyList<LinkBox> LinkBoxes { get { EnsureLayout(); return _built.LinkBoxes; } }

    /// <summary>Size of the laid-out text: the widest line by the height of all lines.</summary>
    public SKSize Size { get { EnsureLayout(); return _built.Size; } }

    /// <summary>Where the text sits in layout coordinates, after alignment.</summary>
    public SKRect Bounds { get { EnsureLayout(); return _built.Bounds; } }

    /// <summary>Some lines were left out because they did not fit.</summary>
    public bool IsTruncated { get { EnsureLayout(); return _built.Truncated; } }

    /// <summary>The id of the link under a point in layout coordinates, or null.</summary>
    public string? FindLink(float x, float y)
    {
        foreach (var box in LinkBoxes)
            if (box.Rect.Contains(x, y)) return box.Id;
        return null;
    }

    public string? FindLink(SKPoint point) => FindLink(point.X, point.Y);

    /// <summary>Draws with the layout's origin at (x, y); <paramref name="opacity"/> multiplies every colour's alpha.</summary>
    public void Draw(SKCanvas canvas, float x, float y, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        EnsureLayout();
        if (_built.Lines.Count == 0 || opacity <= 0) return;
        _drawList ??= TextDrawList.Build(_built.Lines);
        _drawList.Draw(canvas, x, y, _style.Color, Math.Min(1f, opacity));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _drawList?.Dispose();
        _drawList = null;
    }

    private void EnsureLayout()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_layoutDirty) return;
        _layoutDirty = false;
        _drawList?.Dispose();
        _drawList = null;
        LayoutCount++;

        _rich = _style.RichText ? RichTextParser.Parse(_text) : RichText.Plain(_text);
        // A zero, negative or invalid size shows nothing rather than dividing by a zero line height.
        if (_rich.Text.Length == 0 || !(_style.FontSize > 0) || !float.IsFinite(_style.FontSize) || !float.IsFinite(_style.LineSpacing))
        {
            _built = BuiltLayout.Empty;
            return;
        }
        var shaped = ShapedText.Create(_rich, _style, Fonts);
        _built = TextLayoutBuilder.Build(_rich, shaped, _style, _boxWidth, _boxHeight, Fonts);
    }

    private static float SanitizeExtent(float value) =>
        float.IsNaN(value) || value < 0 ? float.PositiveInfinity : value;
}
