using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>Keyboard state for polling code (GetKeyDown is true only in the frame of the press).</summary>
public static class Keyboard
{
    private static InputState S => EngineRuntime.RequireCurrent().InputState;

    public static bool GetKey(KeyCode key) => S.IsHeld(key);

    public static bool GetKeyDown(KeyCode key) => S.WentDown(key);

    public static bool GetKeyUp(KeyCode key) => S.WentUp(key);
}

/// <summary>Pointer state for polling code.</summary>
public static class Pointer
{
    private static InputState S => EngineRuntime.RequireCurrent().InputState;

    /// <summary>Last known pointer position in window pixels.</summary>
    public static Vector2 position => S.PointerPosition;

    public static bool isHeld => S.PointerHeld;
}
