using System.Text;

namespace Engine.Text;

/// <summary>The few character classes that font choice and line breaking need.</summary>
internal static class UnicodeClass
{
    public const int VariationSelectorText = 0xFE0E;
    public const int VariationSelectorEmoji = 0xFE0F;
    public const int ZeroWidthJoiner = 0x200D;
    public const int CombiningKeycap = 0x20E3;

    public static bool IsNewline(int cp) => cp is '\n' or '\r' or 0x2028 or 0x2029 or 0x85;

    /// <summary>Blank for breaking and font choice; drawn with the text face, never the emoji face.</summary>
    public static bool IsBlank(int cp) => cp is ' ' or '\t' or 0xA0 or 0x200B or 0x3000 || (cp < 0x10000 && char.IsWhiteSpace((char)cp) && !IsNewline(cp));

    public static bool IsControl(int cp) => cp < 0x20 || cp is >= 0x7F and < 0xA0;

    /// <summary>Characters between which a line may break even without a space (CJK and friends).</summary>
    public static bool IsIdeographic(int cp) => cp switch
    {
        >= 0x2E80 and <= 0x2FFF => true,   // radicals, ideographic description
        >= 0x3001 and <= 0x303F => true,   // CJK punctuation (not the ideographic space)
        >= 0x3040 and <= 0x30FF => true,   // kana
        >= 0x3100 and <= 0x31FF => true,   // bopomofo, hangul compatibility, kana extensions
        >= 0x3200 and <= 0x4DBF => true,   // enclosed CJK, extension A
        >= 0x4E00 and <= 0x9FFF => true,   // unified ideographs
        >= 0xA000 and <= 0xA4CF => true,   // Yi
        >= 0xAC00 and <= 0xD7AF => true,   // hangul syllables
        >= 0xF900 and <= 0xFAFF => true,   // compatibility ideographs
        >= 0xFE30 and <= 0xFE4F => true,   // compatibility forms
        >= 0xFF01 and <= 0xFF60 => true,   // fullwidth forms
        >= 0x20000 and <= 0x3FFFF => true, // supplementary ideographs
        _ => false,
    };

    /// <summary>Closing punctuation that must not start a line.</summary>
    public static bool ForbidsBreakBefore(int cp) => cp switch
    {
        ')' or ']' or '}' or '!' or '?' or ',' or '.' or ':' or ';' or '%' => true,
        '、' or '。' or '，' or '．' or '：' or '；' or '！' or '？' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》' or '｝' or '］' or '〗' or '〙' or '〛' => true,
        '…' or '‥' or 'ー' or '々' or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' or '％' or '～' => true,
        _ => false,
    };

    /// <summary>Opening punctuation that must not end a line.</summary>
    public static bool ForbidsBreakAfter(int cp) => cp switch
    {
        '(' or '[' or '{' => true,
        '（' or '「' or '『' or '【' or '〔' or '〈' or '《' or '｛' or '［' or '〖' or '〘' or '〚' => true,
        _ => false,
    };

    public static bool IsHyphen(int cp) => cp is '-' or 0x2010 or 0x2013;

    /// <summary>
    /// Whether a grapheme asks to be drawn as a colour emoji: an explicit emoji selector, a joiner, skin
    /// tone, keycap, flag or tag sequence, or a pictograph from the blocks whose default look is emoji.
    /// An explicit text selector (U+FE0E) wins.
    /// </summary>
    public static bool WantsEmoji(ReadOnlySpan<char> grapheme)
    {
        bool emoji = false;
        bool first = true;
        foreach (var rune in grapheme.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == VariationSelectorText) return false;
            if (cp is VariationSelectorEmoji or ZeroWidthJoiner or CombiningKeycap
                || cp is >= 0x1F3FB and <= 0x1F3FF     // skin tones
                || cp is >= 0x1F1E6 and <= 0x1F1FF     // regional indicators (flags)
                || cp is >= 0xE0020 and <= 0xE007F)    // tag sequences (subdivision flags)
                emoji = true;
            else if (first && IsDefaultEmojiPictograph(cp))
                emoji = true;
            first = false;
        }
        return emoji;
    }

    private static bool IsDefaultEmojiPictograph(int cp) => cp is >= 0x1F000 and <= 0x1FAFF and not (>= 0x1F100 and <= 0x1F1E5);

    public static int FirstCodePoint(ReadOnlySpan<char> text) =>
        Rune.DecodeFromUtf16(text, out var rune, out _) == System.Buffers.OperationStatus.Done ? rune.Value : 0xFFFD;
}
