using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Zonkbox.Playback;

/// <summary>
/// Space and Enter work the touch zone while it is on screen: press on key down, release on key up.
/// Held keys do not repeat. Keys are ignored while a text field has the focus or a modal layer (a
/// dialog, an open dropdown list) covers the zone.
/// </summary>
public class TouchZoneKeyboard : Component
{
    private static readonly KeyCode[] Keys = [KeyCode.Space, KeyCode.Return, KeyCode.KeypadEnter];

    public TouchZoneController? touchZone;

    private readonly HashSet<KeyCode> _held = new();

    // Reacts to keys only, and a key always runs a frame.
    protected override bool HasPendingWork => false;

    protected override void Update()
    {
        if (touchZone == null || !IsAlive(touchZone))
        {
            return;
        }
        foreach (KeyCode key in Keys)
        {
            if (Keyboard.GetKeyUp(key) && _held.Remove(key) && _held.Count == 0)
            {
                touchZone.Release();
            }
        }
        foreach (KeyCode key in Keys)
        {
            if (Keyboard.GetKeyDown(key) && !_held.Contains(key) && Accepts())
            {
                _held.Add(key);
                touchZone.Press();
            }
        }
    }

    protected override void OnDisable() => LetGo();

    protected override void OnApplicationFocus(bool focused)
    {
        // A key released while the window was away never reports its release.
        if (!focused)
        {
            LetGo();
        }
    }

    private void LetGo()
    {
        if (_held.Count == 0)
        {
            return;
        }
        _held.Clear();
        if (touchZone != null && IsAlive(touchZone))
        {
            touchZone.Release();
        }
    }

    private bool Accepts()
    {
        if (!touchZone!.isActiveAndEnabled)
        {
            return false;
        }
        UiSystem ui = UiSystem.Current;
        if (ui.EventSystem.currentSelectedGameObject != null)
        {
            return false;
        }
        Canvas? own = Canvas.RootOf(touchZone.gameObject);
        bool above = false;
        foreach (Canvas c in ui.SortedCanvases)
        {
            if (c == own)
            {
                above = true;
                continue;
            }
            if (above && c.isModal && c.isActiveAndEnabled)
            {
                return false;
            }
        }
        return true;
    }
}
