/*
 * Translates SDL key codes and modifier masks into the engine's own KeyCode and KeyModifiers
 * values. Map turns runs of consecutive codes into an offset from the first key of the run, and
 * looks up the remaining keys one by one. Mods works separately on the modifier mask; neither
 * method keeps state.
 */
using Engine.Input;
using SDL;

namespace Engine.Hosting;

/// <summary>SDL key codes to ours.</summary>
internal static class SdlKeys
{
    public static KeyCode Map(SDL_Keycode k)
    {
        // The offset works only while KeyCode keeps A to Z consecutive and in the same order as
        // SDL: SDLK_C is 2 past SDLK_A, so it becomes KeyCode.A + 2. Reordering the enum would
        // silently remap keys here and in the three ranges below.
        if (k >= SDL_Keycode.SDLK_A && k <= SDL_Keycode.SDLK_Z)
        {
            return KeyCode.A + (int)(k - SDL_Keycode.SDLK_A);
        }
        if (k >= SDL_Keycode.SDLK_0 && k <= SDL_Keycode.SDLK_9)
        {
            return KeyCode.Alpha0 + (int)(k - SDL_Keycode.SDLK_0);
        }
        // SDL numbers F13 and up apart from this run, so they match nothing here and end as None.
        if (k >= SDL_Keycode.SDLK_F1 && k <= SDL_Keycode.SDLK_F12)
        {
            return KeyCode.F1 + (int)(k - SDL_Keycode.SDLK_F1);
        }
        // SDL places keypad 0 after keypad 9, not before 1, so this run starts at 1 and the switch
        // handles 0.
        if (k >= SDL_Keycode.SDLK_KP_1 && k <= SDL_Keycode.SDLK_KP_9)
        {
            return KeyCode.Keypad1 + (int)(k - SDL_Keycode.SDLK_KP_1);
        }
        // A key without an entry, such as Caps Lock, becomes None instead of throwing.
        return k switch
        {
            SDL_Keycode.SDLK_RETURN => KeyCode.Return,
            SDL_Keycode.SDLK_ESCAPE => KeyCode.Escape,
            SDL_Keycode.SDLK_BACKSPACE => KeyCode.Backspace,
            SDL_Keycode.SDLK_TAB => KeyCode.Tab,
            SDL_Keycode.SDLK_SPACE => KeyCode.Space,
            SDL_Keycode.SDLK_DELETE => KeyCode.Delete,
            SDL_Keycode.SDLK_INSERT => KeyCode.Insert,
            SDL_Keycode.SDLK_HOME => KeyCode.Home,
            SDL_Keycode.SDLK_END => KeyCode.End,
            SDL_Keycode.SDLK_PAGEUP => KeyCode.PageUp,
            SDL_Keycode.SDLK_PAGEDOWN => KeyCode.PageDown,
            SDL_Keycode.SDLK_LEFT => KeyCode.LeftArrow,
            SDL_Keycode.SDLK_RIGHT => KeyCode.RightArrow,
            SDL_Keycode.SDLK_UP => KeyCode.UpArrow,
            SDL_Keycode.SDLK_DOWN => KeyCode.DownArrow,
            SDL_Keycode.SDLK_LSHIFT => KeyCode.LeftShift,
            SDL_Keycode.SDLK_RSHIFT => KeyCode.RightShift,
            SDL_Keycode.SDLK_LCTRL => KeyCode.LeftControl,
            SDL_Keycode.SDLK_RCTRL => KeyCode.RightControl,
            SDL_Keycode.SDLK_LALT => KeyCode.LeftAlt,
            SDL_Keycode.SDLK_RALT => KeyCode.RightAlt,
            SDL_Keycode.SDLK_LGUI => KeyCode.LeftSuper,
            SDL_Keycode.SDLK_RGUI => KeyCode.RightSuper,
            SDL_Keycode.SDLK_MINUS => KeyCode.Minus,
            SDL_Keycode.SDLK_EQUALS => KeyCode.Equals,
            SDL_Keycode.SDLK_LEFTBRACKET => KeyCode.LeftBracket,
            SDL_Keycode.SDLK_RIGHTBRACKET => KeyCode.RightBracket,
            SDL_Keycode.SDLK_BACKSLASH => KeyCode.Backslash,
            SDL_Keycode.SDLK_SEMICOLON => KeyCode.Semicolon,
            SDL_Keycode.SDLK_APOSTROPHE => KeyCode.Quote,
            SDL_Keycode.SDLK_COMMA => KeyCode.Comma,
            SDL_Keycode.SDLK_PERIOD => KeyCode.Period,
            SDL_Keycode.SDLK_SLASH => KeyCode.Slash,
            SDL_Keycode.SDLK_GRAVE => KeyCode.BackQuote,
            SDL_Keycode.SDLK_KP_ENTER => KeyCode.KeypadEnter,
            SDL_Keycode.SDLK_KP_0 => KeyCode.Keypad0,
            SDL_Keycode.SDLK_KP_PLUS => KeyCode.KeypadPlus,
            SDL_Keycode.SDLK_KP_MINUS => KeyCode.KeypadMinus,
            SDL_Keycode.SDLK_KP_MULTIPLY => KeyCode.KeypadMultiply,
            SDL_Keycode.SDLK_KP_DIVIDE => KeyCode.KeypadDivide,
            SDL_Keycode.SDLK_KP_PERIOD => KeyCode.KeypadPeriod,
            SDL_Keycode.SDLK_AC_BACK => KeyCode.Back,
            SDL_Keycode.SDLK_MENU => KeyCode.Menu,
            _ => KeyCode.None,
        };
    }

    /// <summary>
    /// Each SDL mask tested here combines the left and right key's bits, so a nonzero overlap means
    /// either side is held; testing for equality with the mask would demand both. Left Ctrl with
    /// right Shift gives Control | Shift. Lock states such as Caps Lock are dropped.
    /// </summary>
    public static KeyModifiers Mods(SDL_Keymod m)
    {
        KeyModifiers r = KeyModifiers.None;
        if ((m & SDL_Keymod.SDL_KMOD_SHIFT) != 0)
        {
            r |= KeyModifiers.Shift;
        }
        if ((m & SDL_Keymod.SDL_KMOD_CTRL) != 0)
        {
            r |= KeyModifiers.Control;
        }
        if ((m & SDL_Keymod.SDL_KMOD_ALT) != 0)
        {
            r |= KeyModifiers.Alt;
        }
        if ((m & SDL_Keymod.SDL_KMOD_GUI) != 0)
        {
            r |= KeyModifiers.Super;
        }
        return r;
    }
}
