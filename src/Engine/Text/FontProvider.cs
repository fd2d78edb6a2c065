using System.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Engine.Text;

/// <summary>
/// Finds typefaces: the primary family by name (with fallback families when it is missing), a face
/// for every character the primary cannot draw, and the colour emoji face. Every answer is cached:
/// one typeface per family and weight, one per character, one shaper per typeface. Thread-safe.
/// </summary>
public sealed class FontProvider : IDisposable
{
    public const string DefaultFamily = "Noto Sans CJK SC";
    public const string DefaultEmojiFamily = "Noto Color Emoji";
    public static readonly IReadOnlyList<string> DefaultFallbackFamilies = ["Noto Sans CJK SC", "Noto Sans", "DejaVu Sans"];

    private static readonly Lazy<FontProvider> SharedDefault = new(() => new FontProvider());

    private readonly SKFontManager _manager;
    private readonly Action<string>? _warn;
    private readonly string[] _fallbackFamilies;
    private readonly Lock _lock = new();
    private readonly Dictionary<(string Family, bool Bold), SKTypeface> _families = new();
    private readonly Dictionary<(SKTypeface Primary, int CodePoint, bool Emoji), SKTypeface> _perCharacter = new();
    private readonly Dictionary<SKTypeface, SKFont> _probes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly SKTypeface? _emoji;
    private bool _disposed;

    /// <param name="primaryFamily">Family asked for first; null means <see cref="DefaultFamily"/>.</param>
    /// <param name="fallbackFamilies">Families tried in order when a family is missing.</param>
    /// <param name="emojiFamily">Colour emoji family; null disables colour emoji.</param>
    /// <param name="warn">Warning sink; null means <see cref="MediaLog.Warn"/>.</param>
    public FontProvider(
        string? primaryFamily = null,
        IEnumerable<string>? fallbackFamilies = null,
        string? emojiFamily = DefaultEmojiFamily,
        SKFontManager? fontManager = null,
        Action<string>? warn = null)
    {
        _manager = fontManager ?? SKFontManager.Default;
        _warn = warn;
        PrimaryFamily = primaryFamily ?? DefaultFamily;
        _fallbackFamilies = (fallbackFamilies ?? DefaultFallbackFamilies).ToArray();
        if (emojiFamily != null)
        {
            _emoji = MatchExact(emojiFamily, SKFontStyle.Normal);
            if (_emoji == null) WarnOnce("emoji:" + emojiFamily, $"Font '{emojiFamily}' is not installed: emoji are drawn without colour.");
        }
    }

    /// <summary>The provider shared by labels that were given none.</summary>
    public static FontProvider Default => SharedDefault.Value;

    public string PrimaryFamily { get; }

    /// <summary>The colour emoji face, or null when it is not installed.</summary>
    public SKTypeface? EmojiTypeface => _emoji;

    /// <summary>
    /// The face for a family and weight. A missing family falls back through the fallback families and
    /// finally the system default, with one warning per family.
    /// </summary>
    public SKTypeface GetTypeface(string? family, bool bold)
    {
        family ??= PrimaryFamily;
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_families.TryGetValue((family, bold), out var cached)) return cached;

            var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
            var face = MatchExact(family, style);
            if (face == null)
            {
                foreach (var fallback in _fallbackFamilies)
                {
                    face = MatchExact(fallback, style);
                    if (face != null) break;
                }
                face ??= _manager.MatchFamily(null, style) ?? SKTypeface.Default;
                WarnOnce("family:" + family, $"Font '{family}' is not installed; using '{face.FamilyName}' instead.");
            }
            _families[(family, bold)] = face;
            return face;
        }
    }

    /// <summary>
    /// Opens the primary faces and the emoji face and readies their shapers, so the first label does
    /// not pay for it (tens of milliseconds for the CJK face). Safe to call from a background thread.
    /// </summary>
    public void Preload()
    {
        foreach (bool bold in (ReadOnlySpan<bool>)[false, true])
        {
            var face = GetTypeface(null, bold);
            SimpleShaper.Shape("Aa 有趣", face, 16f, this);
        }
        if (_emoji != null) SimpleShaper.Shape("😂", _emoji, 16f, this);
    }

    /// <summary>Whether the face has a glyph of its own for the code point.</summary>
    public bool HasGlyph(SKTypeface typeface, int codePoint)
    {
        lock (_lock) return ProbeLocked(typeface).GetGlyph(codePoint) != 0;
    }

    /// <summary>
    /// The face that draws one grapheme for a label whose face is <paramref name="primary"/>: blanks always
    /// use the primary face; emoji sequences use the emoji face; anything else the primary face when it
    /// has the glyph, else the fallback families, else whatever the system offers for that character.
    /// </summary>
    public SKTypeface ResolveGrapheme(ReadOnlySpan<char> grapheme, SKTypeface primary, out bool isEmoji)
    {
        isEmoji = false;
        if (grapheme.IsEmpty) return primary;
        int cp = UnicodeClass.FirstCodePoint(grapheme);
        if (UnicodeClass.IsBlank(cp) || UnicodeClass.IsControl(cp) || UnicodeClass.IsNewline(cp)) return primary;

        bool wantsEmoji = UnicodeClass.WantsEmoji(grapheme);
        SKTypeface face;
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_perCharacter.TryGetValue((primary, cp, wantsEmoji), out var found))
            {
                found = ResolveLocked(cp, primary, wantsEmoji);
                _perCharacter[(primary, cp, wantsEmoji)] = found;
            }
            face = found;
        }
        isEmoji = _emoji != null && ReferenceEquals(face, _emoji);
        return face;
    }

    /// <summary>The shaper of a face; run <paramref name="shape"/> while holding it (shapers are not thread-safe).</summary>
    internal T WithShaper<T>(SKTypeface typeface, Func<SKShaper, T> shape)
    {
        SKShaper shaper;
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_shapers.TryGetValue(typeface, out shaper!))
            {
                shaper = new SKShaper(typeface);
                _shapers[typeface] = shaper;
            }
        }
        lock (shaper) return shape(shaper);
    }

    private SKTypeface ResolveLocked(int cp, SKTypeface primary, bool wantsEmoji)
    {
        if (wantsEmoji && _emoji != null && ProbeLocked(_emoji).GetGlyph(cp) != 0) return _emoji;
        if (ProbeLocked(primary).GetGlyph(cp) != 0) return primary;

        var style = primary.FontStyle;
        foreach (var family in _fallbackFamilies)
        {
            var face = CachedFamilyLocked(family, style);
            if (face != null && ProbeLocked(face).GetGlyph(cp) != 0) return face;
        }

        var matched = _manager.MatchCharacter(primary.FamilyName, style, null, cp);
        if (matched != null && ProbeLocked(matched).GetGlyph(cp) != 0) return matched;

        // A pictograph without an emoji request (say U+2764) is still better in colour than as a box.
        if (_emoji != null && ProbeLocked(_emoji).GetGlyph(cp) != 0) return _emoji;

        WarnOnce("glyph:" + cp, $"No installed font has a glyph for U+{cp:X4} ('{new Rune(cp)}').");
        return primary;
    }

    private SKTypeface? CachedFamilyLocked(string family, SKFontStyle style)
    {
        bool bold = style.Weight >= (int)SKFontStyleWeight.SemiBold;
        if (_families.TryGetValue((family, bold), out var cached)) return cached;
        var face = MatchExact(family, bold ? SKFontStyle.Bold : SKFontStyle.Normal);
        if (face != null) _families[(family, bold)] = face;
        return face;
    }

    // fontconfig may answer any family for an unknown name; only an exact family name counts.
    private SKTypeface? MatchExact(string family, SKFontStyle style)
    {
        var face = _manager.MatchFamily(family, style);
        if (face == null) return null;
        if (string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase)) return face;
        face.Dispose();
        return null;
    }

    private SKFont ProbeLocked(SKTypeface typeface)
    {
        if (!_probes.TryGetValue(typeface, out var font))
        {
            font = new SKFont(typeface, 12f);
            _probes[typeface] = font;
        }
        return font;
    }

    private void WarnOnce(string key, string message)
    {
        bool first;
        lock (_warned) first = _warned.Add(key);
        if (first) MediaLog.Write(message, _warn);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var shaper in _shapers.Values) shaper.Dispose();
            foreach (var probe in _probes.Values) probe.Dispose();
            _shapers.Clear();
            _probes.Clear();
        }
    }
}
