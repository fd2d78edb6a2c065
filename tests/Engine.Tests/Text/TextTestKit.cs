using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Helpers shared by the text tests.</summary>
internal static class TextTestKit
{
    public const string Mono = "DejaVu Sans Mono";

    /// <summary>Advance of one character of the monospaced face at the given size.</summary>
    public static float MonoAdvance(float size)
    {
        using var layout = new TextLayout { Style = new TextStyle { FontFamily = Mono, FontSize = size }, Text = "0000000000" };
        return layout.Size.Width / 10;
    }

    /// <summary>Each line's visible text, with the ellipsis where the layout cut it, joined by '|'.</summary>
    public static string LineTexts(TextLayout layout) => string.Join("|", layout.Lines.Select(l =>
        layout.PlainText.Substring(l.TextStart, l.TextLength).TrimEnd() + string.Concat(l.Runs.Where(r => r.IsEllipsis).Select(r => r.Text))));

    public static IEnumerable<GlyphRun> Runs(TextLayout layout) => layout.Lines.SelectMany(l => l.Runs);
}
