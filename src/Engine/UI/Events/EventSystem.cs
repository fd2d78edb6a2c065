using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;

namespace Engine.UI;

/// <summary>Receives keys and text while its object has the keyboard focus (a text field).</summary>
public interface IKeyboardFocusHandler : IEventSystemHandler
{
    void OnKey(KeyEvent e);

    void OnTextInput(string text);

    void OnTextEditing(TextEditingEvent e);
}

/// <summary>
/// Turns the host's input into UI events. A press goes to the topmost hit element, or the nearest
/// ancestor that handles it; the release goes to the element that received the press, wherever the
/// pointer is by then; a click needs press and release on the same element with no drag between. A
/// move past <see cref="dragThreshold"/> (in canvas units) is not a click: the nearest drag handler
/// (a scroll list, a slider) takes the drag over, and the pressed element is released at once.
/// </summary>
public sealed class EventSystem : IInputSink
{
    private readonly UiSystem _ui;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly HashSet<int> _down = new();
    private GameObject? _selected;

    internal EventSystem(UiSystem ui) => _ui = ui;

    public static EventSystem current => UiSystem.Current.EventSystem;

    /// <summary>Movement (in canvas units, reference pixels) after which a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 12f;

    /// <summary>The element with the keyboard focus (a text field), or null.</summary>
    public GameObject? currentSelectedGameObject => GameObject.IsAlive(_selected) && _selected!.activeInHierarchy ? _selected : null;

    /// <summary>Moves the keyboard focus; the old element is told first.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected)
        {
            return;
        }
        GameObject? old = _selected;
        _selected = go;
        if (GameObject.IsAlive(old))
        {
            Execute<IDeselectHandler>(old!, static h => h.OnDeselect());
        }
        if (GameObject.IsAlive(go))
        {
            Execute<ISelectHandler>(go!, static h => h.OnSelect());
        }
    }

    /// <summary>The topmost element with a raycast target under a screen point.</summary>
    public UiHit? Raycast(Vector2 screen) => Raycaster.Raycast(_ui, screen);

    /// <summary>True when the pointer (screen point) is over a UI element that catches presses.</summary>
    public bool IsPointerOverGameObject(Vector2 screen) => Raycast(screen) != null;

    /// <summary>True while any pointer is pressed.</summary>
    public bool AnyPointerDown => _down.Count > 0;

    public void Dispatch(InputEvent e)
    {
        switch (e)
        {
            case PointerEvent p:
                OnPointer(p);
                break;
            case WheelEvent w:
                OnWheel(w);
                break;
            case KeyEvent k:
                WithFocus(h => h.OnKey(k));
                break;
            case TextInputEvent t:
                WithFocus(h => h.OnTextInput(t.Text));
                break;
            case TextEditingEvent t:
                WithFocus(h => h.OnTextEditing(t));
                break;
        }
    }

    private void OnPointer(PointerEvent p)
    {
        if (!_pointers.TryGetValue(p.PointerId, out PointerEventData? data))
        {
            data = new PointerEventData(p.PointerId);
            _pointers[p.PointerId] = data;
        }
        switch (p.Phase)
        {
            case PointerPhase.Down:
                if (_down.Contains(p.PointerId))
                {
                    // A second down without an up (a lost release): finish the first press quietly.
                    Release(data, p.Position, allowClick: false);
                }
                Press(data, p);
                break;
            case PointerPhase.Move:
                data.delta = p.Position - data.position;
                data.position = p.Position;
                if (_down.Contains(p.PointerId))
                {
                    Move(data);
                }
                break;
            case PointerPhase.Up:
                if (_down.Contains(p.PointerId))
                {
                    Release(data, p.Position, allowClick: true);
                }
                break;
            case PointerPhase.Cancel:
                if (_down.Contains(p.PointerId))
                {
                    Release(data, p.Position, allowClick: false);
                }
                break;
        }
    }

    private void Press(PointerEventData data, PointerEvent p)
    {
        _down.Add(p.PointerId);
        data.button = p.Button;
        data.delta = Vector2.Zero;
        data.position = p.Position;
        data.pressPosition = p.Position;
        data.eligibleForClick = true;
        data.dragging = false;
        data.useDragThreshold = true;
        data.scrollDelta = Vector2.Zero;

        UiHit? hit = Raycast(p.Position);
        GameObject? target = hit?.gameObject;
        data.pointerPressRaycast = target;
        data.pointerCurrentRaycast = target;
        data.canvas = hit?.canvas;

        // Focus follows presses: a press outside the focused field takes the focus away.
        SetSelectedGameObject(GetEventHandler<ISelectHandler>(target));

        GameObject? press = GetEventHandler<IPointerDownHandler>(target);
        if (press != null)
        {
            data.pointerPress = press;
            Execute<IPointerDownHandler>(press, h => h.OnPointerDown(data));
        }
        else
        {
            data.pointerPress = GetEventHandler<IPointerClickHandler>(target);
        }
        data.pointerClick = GetEventHandler<IPointerClickHandler>(target);
        data.pointerDrag = GetEventHandler<IDragHandler>(target);
        if (data.pointerDrag != null)
        {
            Execute<IInitializePotentialDragHandler>(data.pointerDrag, h => h.OnInitializePotentialDrag(data));
        }
    }

    private void Move(PointerEventData data)
    {
        float threshold = dragThreshold * data.scaleFactor;
        bool beyond = Vector2.Distance(data.position, data.pressPosition) >= threshold;
        if (beyond)
        {
            data.eligibleForClick = false;
        }
        if (data.pointerDrag != null && !data.dragging && (beyond || !data.useDragThreshold))
        {
            if (!GameObject.IsAlive(data.pointerDrag))
            {
                data.pointerDrag = null;
                return;
            }
            data.dragging = true;
            data.eligibleForClick = false;
            Execute<IBeginDragHandler>(data.pointerDrag, h => h.OnBeginDrag(data));
            if (data.pointerPress != null && data.pointerPress != data.pointerDrag)
            {
                // The drag owner takes over: the pressed element lets go without a click.
                GameObject pressed = data.pointerPress;
                data.pointerPress = null;
                Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
            }
        }
        if (data.dragging && data.pointerDrag != null)
        {
            Execute<IDragHandler>(data.pointerDrag, h => h.OnDrag(data));
        }
    }

    private void Release(PointerEventData data, Vector2 position, bool allowClick)
    {
        _down.Remove(data.pointerId);
        data.delta = position - data.position;
        data.position = position;
        if (data.dragging && data.pointerDrag != null)
        {
            // The last stretch of movement before the release still counts for the drag.
            if (data.delta != Vector2.Zero)
            {
                Execute<IDragHandler>(data.pointerDrag, h => h.OnDrag(data));
            }
        }
        GameObject? under = allowClick ? Raycast(position)?.gameObject : null;
        data.pointerCurrentRaycast = under;
        if (data.pointerPress != null)
        {
            Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
        }
        if (allowClick && data.eligibleForClick && data.pointerClick != null &&
            GetEventHandler<IPointerClickHandler>(under) == data.pointerClick)
        {
            Execute<IPointerClickHandler>(data.pointerClick, h => h.OnPointerClick(data));
        }
        if (data.dragging && data.pointerDrag != null)
        {
            Execute<IEndDragHandler>(data.pointerDrag, h => h.OnEndDrag(data));
        }
        data.dragging = false;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.pointerClick = null;
        data.pointerDrag = null;
    }

    private void OnWheel(WheelEvent w)
    {
        GameObject? target = Raycast(w.Position)?.gameObject;
        GameObject? handler = GetEventHandler<IScrollHandler>(target);
        if (handler == null)
        {
            return;
        }
        var data = new PointerEventData(-1) { position = w.Position, scrollDelta = w.Delta, pointerCurrentRaycast = target };
        Execute<IScrollHandler>(handler, h => h.OnScroll(data));
    }

    private void WithFocus(Action<IKeyboardFocusHandler> action)
    {
        GameObject? focus = currentSelectedGameObject;
        if (focus != null)
        {
            Execute(focus, action);
        }
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (GameObject? g = go; g != null; g = g.parent)
        {
            IReadOnlyList<Component> list = g.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is T && list[i].isActiveAndEnabled)
                {
                    return g;
                }
            }
        }
        return null;
    }

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on one object; a throwing handler is logged.</summary>
    public static bool Execute<T>(GameObject go, Action<T> call) where T : class, IEventSystemHandler
    {
        if (!GameObject.IsAlive(go))
        {
            return false;
        }
        bool any = false;
        foreach (Component c in go.components.ToArray())
        {
            if (c is T handler && c.isActiveAndEnabled)
            {
                any = true;
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    Log.Error($"Exception in {c.GetType().Name}.{typeof(T).Name[1..].Replace("Handler", "")} on {go.path}", e);
                }
            }
        }
        return any;
    }
}
