/*
 * Turns label markup into plain text and, alongside it, the spans and links that index into that
 * text. Parse walks the markup once and hands each candidate tag to a ParseState, which either
 * updates its open styles or refuses, in which case the '<' is appended like any other character.
 * Characters take the styles open at the moment they are appended, so spans grow one character at
 * a time and follow each other without gaps. Finish must come last, since it ends the links still
 * open and copies the result out.
 */
using System.Text;
using SkiaSharp;

namespace Engine.Text;

/// <summary>
/// Reads the label markup: &lt;color=…&gt;, &lt;link=…&gt;, &lt;b&gt;, &lt;u&gt; and &lt;br&gt;. Anything it does not
/// understand (unknown tags, a stray '&lt;', a bad colour) stays in the text as written; unclosed tags run
/// to the end and unmatched closing tags are dropped.
/// </summary>
public static class RichTextParser
{
    public static RichText Parse(string markup)
    {
        ArgumentNullException.ThrowIfNull(markup);
        // Without a '<' there can be no tag, so the parser state is never built. Empty markup also
        // leaves here, with no spans.
        if (markup.IndexOf('<') < 0) return RichText.Plain(markup);

        var state = new ParseState(markup.Length);
        int i = 0;
        while (i < markup.Length)
        {
            char c = markup[i];
            if (c == '<')
            {
                int close = markup.IndexOf('>', i + 1);
                // An empty pair of brackets is refused here, which lets TryApplyTag read tag[0]
                // without a check. A refused tag consumes only its '<', so a real tag that follows
                // a stray '<' is still found when the loop reaches it.
                if (close > i + 1 && state.TryApplyTag(markup.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            state.Append(c);
            i++;
        }
        return state.Finish();
    }

    private sealed class ParseState(int capacity)
    {
        /// <summary>
        /// No tag adds more than one character, so the text cannot outgrow the length of the
        /// markup.
        /// </summary>
        private readonly StringBuilder _text = new(capacity);
        private readonly List<StyledSpan> _spans = [];
        /// <summary>
        /// Links in the order they open; an End of -1 marks one still open. Spans refer to links by
        /// index, so entries are never removed or reordered.
        /// </summary>
        private readonly List<(string Id, int Start, int End)> _links = [];
        private readonly List<SKColor> _colors = [];
        private readonly List<int> _openLinks = [];
        /// <summary>
        /// A depth rather than a flag: with two b tags open, one closing tag leaves the text bold.
        /// </summary>
        private int _bold;
        private int _underline;

        public void Append(char c)
        {
            SKColor? color = _colors.Count > 0 ? _colors[^1] : null;
            // The innermost open link wins for the character, though the range of an outer link
            // still covers it.
            int link = _openLinks.Count > 0 ? _openLinks[^1] : -1;
            var style = new StyledSpan(_text.Length, 1, color, link, link >= 0 ? _links[link].Id : null, _bold > 0, _underline > 0);
            _text.Append(c);
            // Equal neighbours merge: a plain "a" followed by a bold "bc" gives the spans (0, 1)
            // and (1, 2).
            if (_spans.Count > 0 && SameLook(_spans[^1], style))
            {
                var last = _spans[^1];
                _spans[^1] = last with { Length = last.Length + 1 };
            }
            else
            {
                _spans.Add(style);
            }
        }

        public bool TryApplyTag(ReadOnlySpan<char> tag)
        {
            if (tag[0] == '/') return TryClose(tag[1..]);

            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { _bold++; return true; }
            if (tag.Equals("u", StringComparison.OrdinalIgnoreCase)) { _underline++; return true; }
            // The line break takes the open styles and counts as one character, so a link around
            // it covers it too.
            if (tag.Equals("br", StringComparison.OrdinalIgnoreCase)) { Append('\n'); return true; }

            int eq = tag.IndexOf('=');
            // Refuses both a missing '=' (-1) and an empty name (0).
            if (eq <= 0) return false;
            var name = tag[..eq];
            var value = tag[(eq + 1)..];
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                if (!TextColor.TryParse(Unquote(value.Trim()), out var color)) return false;
                _colors.Add(color);
                return true;
            }
            if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
            {
                // The id is kept exactly as written, blanks included; only enclosing quotes are removed.
                _links.Add((Unquote(value).ToString(), _text.Length, -1));
                _openLinks.Add(_links.Count - 1);
                return true;
            }
            return false;
        }

        /// <summary>
        /// Returns true even when nothing is open, which swallows the stray closing tag; an unknown
        /// name returns false and stays in the text. Each style has its own stack or counter, so
        /// closing tags may cross.
        /// </summary>
        private bool TryClose(ReadOnlySpan<char> name)
        {
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                if (_colors.Count > 0) _colors.RemoveAt(_colors.Count - 1);
                return true;
            }
            if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
            {
                if (_openLinks.Count > 0)
                {
                    int index = _openLinks[^1];
                    _openLinks.RemoveAt(_openLinks.Count - 1);
                    _links[index] = _links[index] with { End = _text.Length };
                }
                return true;
            }
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { _bold = Math.Max(0, _bold - 1); return true; }
            if (name.Equals("u", StringComparison.OrdinalIgnoreCase)) { _underline = Math.Max(0, _underline - 1); return true; }
            return false;
        }

        /// <summary>
        /// Links keep their opening order, so a span's LinkIndex also indexes the finished Links. A
        /// link closed right after it opens has length 0.
        /// </summary>
        public RichText Finish()
        {
            var links = new TextLink[_links.Count];
            for (int i = 0; i < _links.Count; i++)
            {
                var (id, start, end) = _links[i];
                if (end < 0) end = _text.Length;
                links[i] = new TextLink(id, start, end - start);
            }
            return new RichText(_text.ToString(), _spans.ToArray(), links);
        }

        /// <summary>
        /// LinkId is left out because it follows from LinkIndex; comparing indexes keeps two
        /// adjacent links with the same id in separate spans.
        /// </summary>
        private static bool SameLook(StyledSpan a, StyledSpan b) =>
            a.Color == b.Color && a.LinkIndex == b.LinkIndex && a.Bold == b.Bold && a.Underline == b.Underline;

        /// <summary>
        /// The length check keeps a lone quote from being sliced with its start past its end.
        /// Quotes that do not match stay part of the value.
        /// </summary>
        private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
            value.Length >= 2 && ((value[0] == '"' && value[^1] == '"') || (value[0] == '\'' && value[^1] == '\''))
                ? value[1..^1]
                : value;
    }
}
