using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// The editing model of a single-line field, by user-perceived characters (an emoji sequence or a
/// letter with its accents is one): insert with a character limit, delete either side, move the
/// caret. The caret is a UTF-16 index that always sits between characters.
/// </summary>
public sealed class TextEditBuffer
{
    private string _text = "";
    private int _caret;

    public string Text => _text;

    public int Caret => _caret;

    /// <summary>Most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Which characters typing may add (null: any printable).</summary>
    public Func<string, int, Rune, bool>? Filter { get; set; }

    public int Length => CountCharacters(_text);

    public static int CountCharacters(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    /// <summary>Replaces the whole text (cut to the limit) and puts the caret at its end.</summary>
    public void SetText(string text)
    {
        _text = Cut(Clean(text ?? "", null, 0), CharacterLimit);
        _caret = _text.Length;
    }

    /// <summary>Moves the caret to the character boundary nearest to a UTF-16 index.</summary>
    public void SetCaret(int index) => _caret = Snap(index);

    /// <summary>Inserts at the caret what fits; returns whether the text changed.</summary>
    public bool Insert(string input)
    {
        string clean = Clean(input ?? "", Filter, _caret);
        if (clean.Length == 0)
        {
            return false;
        }
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - Length;
            if (room <= 0)
            {
                return false;
            }
            clean = Cut(clean, room);
        }
        string before = _text;
        _text = _text[.._caret] + clean + _text[_caret..];
        _caret += clean.Length;
        // Joining characters (a combining mark, a skin tone) may merge with a neighbour past the limit.
        if (CharacterLimit > 0 && Length > CharacterLimit)
        {
            _text = Cut(_text, CharacterLimit);
            _caret = Math.Min(_caret, _text.Length);
        }
        _caret = Snap(_caret);
        return !string.Equals(before, _text, StringComparison.Ordinal);
    }

    public bool Backspace()
    {
        if (_caret == 0)
        {
            return false;
        }
        int start = PreviousBoundary(_caret);
        _text = _text[..start] + _text[_caret..];
        _caret = start;
        return true;
    }

    public bool Delete()
    {
        if (_caret >= _text.Length)
        {
            return false;
        }
        int end = NextBoundary(_caret);
        _text = _text[.._caret] + _text[end..];
        return true;
    }

    public void MoveLeft() => _caret = PreviousBoundary(_caret);

    public void MoveRight() => _caret = NextBoundary(_caret);

    public void MoveHome() => _caret = 0;

    public void MoveEnd() => _caret = _text.Length;

    /// <summary>UTF-16 indices where characters start, plus the end.</summary>
    public static List<int> Boundaries(string s)
    {
        var list = new List<int> { 0 };
        int i = 0;
        while (i < s.Length)
        {
            i += StringInfo.GetNextTextElementLength(s, i);
            list.Add(i);
        }
        return list;
    }

    private int PreviousBoundary(int index)
    {
        List<int> b = Boundaries(_text);
        int prev = 0;
        foreach (int x in b)
        {
            if (x >= index)
            {
                break;
            }
            prev = x;
        }
        return prev;
    }

    private int NextBoundary(int index)
    {
        foreach (int x in Boundaries(_text))
        {
            if (x > index)
            {
                return x;
            }
        }
        return _text.Length;
    }

    private int Snap(int index)
    {
        index = Math.Clamp(index, 0, _text.Length);
        int best = 0;
        foreach (int x in Boundaries(_text))
        {
            if (Math.Abs(x - index) < Math.Abs(best - index))
            {
                best = x;
            }
        }
        return best;
    }

    private static string Cut(string s, int limit)
    {
        if (limit <= 0)
        {
            return s;
        }
        List<int> b = Boundaries(s);
        return b.Count - 1 <= limit ? s : s[..b[limit]];
    }

    // A single-line field takes no line breaks, tabs or other control characters.
    private string Clean(string s, Func<string, int, Rune, bool>? filter, int at)
    {
        var sb = new StringBuilder(s.Length);
        foreach (Rune r in s.EnumerateRunes())
        {
            if (Rune.IsControl(r) || r.Value is 0x2028 or 0x2029)
            {
                continue;
            }
            if (filter != null && !filter(_text.Insert(Math.Min(at, _text.Length), sb.ToString()), at + sb.Length, r))
            {
                continue;
            }
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }
}
