using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>One pointer's state as the handlers see it. Positions are screen points (y down).</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    public int pointerId { get; }

    public PointerButton button { get; internal set; } = PointerButton.Left;

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel notches (y positive scrolls up).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The element that the press hit (the graphic's object).</summary>
    public GameObject? pointerPressRaycast { get; internal set; }

    /// <summary>The element that received the press (handles down, or else click).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The element that would be clicked.</summary>
    public GameObject? pointerClick { get; internal set; }

    /// <summary>The element that receives drag events.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The element under the pointer at the last event.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    public bool dragging { get; internal set; }

    public bool eligibleForClick { get; internal set; }

    /// <summary>Whether dragging starts only past the threshold; a press handler may turn it off.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The canvas hit by the press (its scale converts screen movement to canvas units).</summary>
    public Canvas? canvas { get; internal set; }

    /// <summary>Screen points per canvas unit of the pressed canvas.</summary>
    public float scaleFactor => canvas != null && Component.IsAlive(canvas) ? canvas.scaleFactor : 1f;

    /// <summary>Set by a handler to stop the event from reaching further handlers on the same object.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void ResetUsed() => used = false;

    public override string ToString() => $"pointer {pointerId} at {position} press {pointerPress?.name ?? "-"} drag {pointerDrag?.name ?? "-"}";
}
