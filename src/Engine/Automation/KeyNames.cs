/*
 * Turns a key name from a script into a key code and modifier flags. The text is cut at each plus
 * sign: all parts but the last must be modifiers, and the last is tried as an alias, then as a
 * digit, then as an enum name. The outputs count only when the result is true, since modifiers may
 * already be set when a later part fails.
 */
using Engine.Input;

namespace Engine.Automation;

/// <summary>Key names of scripts: any <see cref="KeyCode"/> name or a common alias, with Ctrl+, Shift+, Alt+ in front.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["enter"] = KeyCode.Return,
        ["esc"] = KeyCode.Escape,
        ["left"] = KeyCode.LeftArrow,
        ["right"] = KeyCode.RightArrow,
        ["up"] = KeyCode.UpArrow,
        ["down"] = KeyCode.DownArrow,
        ["del"] = KeyCode.Delete,
        ["pgup"] = KeyCode.PageUp,
        ["pgdn"] = KeyCode.PageDown,
    };

    public static bool TryParse(string name, out KeyCode key, out KeyModifiers modifiers)
    {
        key = KeyCode.None;
        modifiers = KeyModifiers.None;
        string[] parts = name.Split('+');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "ctrl" or "control":
                    modifiers |= KeyModifiers.Control;
                    break;
                case "shift":
                    modifiers |= KeyModifiers.Shift;
                    break;
                case "alt":
                    modifiers |= KeyModifiers.Alt;
                    break;
                default:
                    return false;
            }
        }
        string last = parts[^1];
        // "Ctrl+" ends in an empty part and is refused here.
        if (last.Length == 0)
        {
            return false;
        }
        if (Aliases.TryGetValue(last, out key))
        {
            return true;
        }
        // Digits go before the enum parse, which would read "5" as the numeric value 5, not as
        // Alpha0 + 5.
        if (last.Length == 1 && char.IsAsciiDigit(last[0]))
        {
            key = KeyCode.Alpha0 + (last[0] - '0');
            return true;
        }
        // Enum.TryParse also accepts numbers that no member has, so IsDefined refuses those.
        return Enum.TryParse(last, ignoreCase: true, out key) && key != KeyCode.None && Enum.IsDefined(key);
    }
}
