using System.Numerics;

namespace Engine.Input;

/// <summary>Key and pointer state of the current frame, updated when input is dispatched.</summary>
internal sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();

    public Vector2 PointerPosition;
    public bool PointerHeld;

    public void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
    }

    public void Apply(InputEvent e)
    {
        switch (e)
        {
            case KeyEvent k when k.Down:
                // A held key repeats in the system; only the first press counts.
                if (!k.Repeat && _held.Add(k.Key))
                {
                    _down.Add(k.Key);
                }
                break;
            case KeyEvent k:
                if (_held.Remove(k.Key))
                {
                    _up.Add(k.Key);
                }
                break;
            case PointerEvent p:
                PointerPosition = p.Position;
                if (p.Phase == PointerPhase.Down)
                {
                    PointerHeld = true;
                }
                else if (p.Phase is PointerPhase.Up or PointerPhase.Cancel)
                {
                    PointerHeld = false;
                }
                break;
        }
    }

    /// <summary>Focus loss: the system will not tell us about releases, so let go of everything.</summary>
    public void ReleaseAll()
    {
        foreach (KeyCode k in _held)
        {
            _up.Add(k);
        }
        _held.Clear();
        PointerHeld = false;
    }

    public bool IsHeld(KeyCode k) => _held.Contains(k);

    public bool WentDown(KeyCode k) => _down.Contains(k);

    public bool WentUp(KeyCode k) => _up.Contains(k);
}
