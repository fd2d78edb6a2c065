using System.Numerics;

namespace Engine.Input;

/// <summary>An input event as the hosts deliver it; positions are in window pixels, y down, origin top-left.</summary>
public abstract record InputEvent;

public enum PointerPhase
{
    Down,
    Up,
    Move,
    /// <summary>The pointer left the window or the system took it away; treat like an up without a click.</summary>
    Cancel,
}

public enum PointerButton
{
    None,
    Left,
    Middle,
    Right,
}

/// <param name="PointerId">0 for the mouse; touch fingers get their own ids.</param>
public sealed record PointerEvent(PointerPhase Phase, Vector2 Position, int PointerId = 0, PointerButton Button = PointerButton.Left) : InputEvent;

/// <param name="Delta">Scroll amount in lines/notches; positive y scrolls up (content moves down).</param>
public sealed record WheelEvent(Vector2 Delta, Vector2 Position) : InputEvent;

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Super = 8,
}

/// <param name="Repeat">True for the system's auto-repeat while held; these never count as a new press.</param>
public sealed record KeyEvent(bool Down, KeyCode Key, KeyModifiers Modifiers = KeyModifiers.None, bool Repeat = false) : InputEvent;

/// <summary>Committed text (after any IME composition).</summary>
public sealed record TextInputEvent(string Text) : InputEvent;

/// <summary>IME composition in progress: the uncommitted text and the cursor/selection inside it.</summary>
public sealed record TextEditingEvent(string Text, int Start, int Length) : InputEvent;

/// <summary>Receives input at step 1 of each frame (the UI kit implements it).</summary>
public interface IInputSink
{
    void Dispatch(InputEvent e);
}
