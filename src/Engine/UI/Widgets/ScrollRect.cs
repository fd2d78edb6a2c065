/*
 * Moves a content element inside a view by drag, wheel, normalized position or leftover speed. A
 * drag places the content relative to where the press began and records timed positions; the
 * release turns these into a velocity and starts the Move routine, which calls Step once a frame
 * until nothing is left to do. Bounds and Offset supply the shared measure of how far the content
 * lies outside its ends, which dragging, wheel and Step each treat in their own way. Position
 * changes go through SetContentPosition, which raises the event. Layout must be up to date before
 * geometry is read, hence the EnsureLayout calls.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Routines;
using Engine.Timing;

namespace Engine.UI;

/// <summary>
/// A scroll list: dragging moves <see cref="content"/> inside <see cref="viewport"/> (which should
/// carry a <see cref="Mask"/>), a release keeps it gliding (<see cref="inertia"/>, slowing by
/// <see cref="decelerationRate"/> per second), and past either end it stretches with resistance and
/// springs back (<see cref="MovementType.Elastic"/>). The wheel scrolls within the ends. The position
/// is readable as the content's anchored position or as <see cref="verticalNormalizedPosition"/>
/// (1 at the top). Motion runs on unscaled frame time only while something moves.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    /// <summary>Canvas units scrolled by one wheel notch at a sensitivity of 1.</summary>
    public const float WheelStep = 150f;

    /// <summary>
    /// Seconds of drag history that count towards the release speed, so that an early fast stretch
    /// does not affect a slow finish.
    /// </summary>
    private const float VelocityWindow = 0.1f;
    /// <summary>
    /// Speed in units per second below which a glide is taken as finished; multiplying by a
    /// fraction alone would never bring it to exactly zero.
    /// </summary>
    private const float RestSpeed = 1f;

    private readonly List<(double Time, Vector2 Position)> _samples = new();
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Routine? _motion;
    /// <summary>
    /// NaN is unequal to everything, so the first real move is reported whatever position it leads
    /// to.
    /// </summary>
    private Vector2 _lastReported = new(float.NaN);

    public RectTransform? content { get; set; }

    /// <summary>The visible area; null means this element.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; }

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>How quickly an over-stretched list springs back (smooth-damp time, seconds).</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool isDragging => _dragging;

    /// <summary>True while the content glides or springs back.</summary>
    public bool isMoving => _motion is { isRunning: true };

    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content moves.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform View => viewport ?? transform;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // The axes are set one after the other, so listeners may be called twice, the first
            // time with the new horizontal and the old vertical value.
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 with the content's left edge in view, 1 with its right edge.</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 with the content's bottom in view, 1 with its top (the start of a list).</summary>
    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement()
    {
        // A running Move notices the zero speed at its next step and ends, except that an elastic
        // list outside its ends still springs back.
        _velocity = Vector2.Zero;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A touch on a gliding list stops it where it is.
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || eventData.button != PointerButton.Left)
        {
            return;
        }
        // The pointer conversion and the start position below depend on current geometry, so
        // pending layout is done first.
        UiSystem.Current.EnsureLayout();
        _dragging = true;
        _velocity = Vector2.Zero;
        // From the press: the content stays under the finger once it moves.
        _pointerStart = PointerInView(eventData.pressPosition);
        _contentStart = content.anchoredPosition;
        // Samples of an earlier drag would distort the release speed; the first new one marks the
        // starting position.
        _samples.Clear();
        Sample();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null)
        {
            return;
        }
        Vector2 delta = PointerInView(eventData.position) - _pointerStart;
        // Worked out from the start of the drag and not from the last event, so the resistance
        // applied below does not build up from event to event.
        Vector2 target = _contentStart + delta;
        if (!horizontal)
        {
            target.X = content.anchoredPosition.X;
        }
        if (!vertical)
        {
            target.Y = content.anchoredPosition.Y;
        }
        // The content has not moved yet, so the offset is asked for as if it stood at the target.
        Vector2 offset = Offset(target - content.anchoredPosition);
        if (movementType == MovementType.Elastic)
        {
            Vector2 view = ViewSize();
            if (offset.X != 0)
            {
                // Adding the whole offset would put the content exactly on its end; taking the
                // resisted stretch off again leaves that much showing. In a view of 400, a pull
                // 200 too far shows as about 86.
                target.X += offset.X - Rubber(offset.X, view.X);
            }
            if (offset.Y != 0)
            {
                target.Y += offset.Y - Rubber(offset.Y, view.Y);
            }
        }
        else if (movementType == MovementType.Clamped)
        {
            target += offset;
        }
        SetContentPosition(target);
        Sample();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }
        // Cleared before the motion starts, because Move idles for as long as a drag is on.
        _dragging = false;
        // One more sample at the moment of release makes a pause count. If the finger rested for a
        // second, the two samples left have the same position and the speed comes out as zero.
        Sample();
        _velocity = inertia ? ReleaseVelocity() : Vector2.Zero;
        if (!horizontal)
        {
            _velocity.X = 0;
        }
        if (!vertical)
        {
            _velocity.Y = 0;
        }
        // Started even at zero speed, since an over-stretched elastic list still has to spring
        // back.
        StartMotion();
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null)
        {
            return;
        }
        UiSystem.Current.EnsureLayout();
        Vector2 d = eventData.scrollDelta * WheelStep * scrollSensitivity;
        // Wheel up shows what is above: the content moves down (y up space).
        Vector2 move = new(horizontal ? -d.X : 0, vertical ? -d.Y : 0);
        // In a list that scrolls only sideways, an ordinary wheel moves it: one notch up at
        // sensitivity 1 shifts the content 150 to the right, towards its start.
        if (!vertical && horizontal && d.X == 0)
        {
            move.X = d.Y;
        }
        Vector2 target = content.anchoredPosition + move;
        if (movementType != MovementType.Unrestricted)
        {
            // The whole offset is applied, even for an elastic list, so the wheel stops at the
            // ends without stretching and no spring is needed afterwards.
            target += Offset(target - content.anchoredPosition);
        }
        _velocity = Vector2.Zero;
        SetContentPosition(target);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        // Dropping the routine makes isMoving false and lets StartMotion begin a new one once the
        // component is enabled again.
        _motion = null;
        _velocity = Vector2.Zero;
    }

    private void StartMotion()
    {
        // A routine still running is kept: it reads the velocity field at its next step and so
        // picks up the new release by itself.
        if (_motion is { isRunning: true } || !isActiveAndEnabled)
        {
            return;
        }
        _motion = StartRoutine(Move());
    }

    private IEnumerator Move()
    {
        while (content != null)
        {
            yield return null;
            if (_dragging)
            {
                // Waits through a drag instead of ending, so the same routine carries on after the
                // release.
                continue;
            }
            // A long frame counts as a tenth of a second at most, which keeps the content from
            // leaping after a stall.
            float dt = Math.Min(Time.unscaledDeltaTime, 0.1f);
            if (dt <= 0)
            {
                continue;
            }
            if (!Step(dt))
            {
                break;
            }
        }
        _motion = null;
    }

    /// <summary>One step of gliding and springing back; false when the content is at rest.</summary>
    internal bool Step(float dt)
    {
        if (content == null)
        {
            return false;
        }
        UiSystem.Current.EnsureLayout();
        Vector2 position = content.anchoredPosition;
        Vector2 offset = Offset(Vector2.Zero);
        for (int axis = 0; axis < 2; axis++)
        {
            if ((axis == 0 && !horizontal) || (axis == 1 && !vertical))
            {
                continue;
            }
            float p = Get(position, axis), v = Get(_velocity, axis), o = Get(offset, axis);
            if (movementType == MovementType.Elastic && o != 0)
            {
                // The spring starts with the speed of the glide, so a list that runs past its end
                // slows and turns back without a jerk.
                p = SmoothDamp(p, p + o, ref v, elasticity, dt);
                if (MathF.Abs(v) < RestSpeed && MathF.Abs(o) < 0.5f)
                {
                    p += o;
                    v = 0;
                }
            }
            else if (inertia && v != 0)
            {
                // Raising the rate to the elapsed time makes the slowing independent of the frame
                // rate: at 0.135, a speed of 1000 is 135 after one second, however many steps that
                // took.
                v *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(v) < RestSpeed)
                {
                    v = 0;
                }
                p += v * dt;
            }
            else
            {
                v = 0;
            }
            position = With(position, axis, p);
            _velocity = With(_velocity, axis, v);
        }
        if (movementType == MovementType.Clamped)
        {
            // A clamped list is cut back to its end before it is moved, and the speed of an axis
            // that hit the end is dropped so that the motion can finish.
            Vector2 o = Offset(position - content.anchoredPosition);
            position += o;
            if (o.X != 0)
            {
                _velocity.X = 0;
            }
            if (o.Y != 0)
            {
                _velocity.Y = 0;
            }
        }
        SetContentPosition(position);
        // The conjunction binds tighter: it goes on while there is speed, or while an elastic list
        // is outside its ends. The offset is read after the move, so it describes the new
        // position.
        return _velocity != Vector2.Zero || Offset(Vector2.Zero) != Vector2.Zero && movementType == MovementType.Elastic;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content == null || content.anchoredPosition == position)
        {
            return;
        }
        content.anchoredPosition = position;
        Vector2 n = normalizedPosition;
        // Content can move without its normalized position changing, for example when it fits in
        // the view; listeners are not called again then.
        if (n != _lastReported)
        {
            _lastReported = n;
            onValueChanged.Invoke(n);
        }
    }

    /// <summary>A pointer position in the viewport's space (canvas units, y up).</summary>
    private Vector2 PointerInView(Vector2 screen) =>
        UiSpace.ScreenPointToLocalPointInRectangle(View, screen, out Vector2 local) ? local : Vector2.Zero;

    private void Sample()
    {
        if (content == null)
        {
            return;
        }
        double now = Time.unscaledTime;
        _samples.Add((now, content.anchoredPosition));
        // Two samples are kept however old they are, because a speed needs two points.
        while (_samples.Count > 2 && now - _samples[0].Time > VelocityWindow)
        {
            _samples.RemoveAt(0);
        }
    }

    private Vector2 ReleaseVelocity()
    {
        if (_samples.Count < 2)
        {
            return Vector2.Zero;
        }
        var (t0, p0) = _samples[0];
        var (t1, p1) = _samples[^1];
        double dt = t1 - t0;
        // Samples taken at practically the same time give no usable speed, and dividing by their
        // distance in time could produce an enormous one.
        return dt <= 1e-6 ? Vector2.Zero : (p1 - p0) / (float)dt;
    }

    private Vector2 ViewSize() => ElementGeometry.Of(View).Rect.size;

    /// <summary>The view's and the content's bounds in the view's layout space.</summary>
    private (Rect View, Rect Content) Bounds(Vector2 contentDelta)
    {
        Rect viewRect = ElementGeometry.Of(View).Rect;
        Rect contentRect = content!.parent == View
            ? content.GetRect(viewRect)
            : ContentRectIn(viewRect);
        contentRect = new Rect(contentRect.x + contentDelta.X, contentRect.y + contentDelta.Y, contentRect.width, contentRect.height);
        // Content smaller than the view counts as view-sized, aligned by its pivot.
        Vector2 size = contentRect.size;
        // In a view 400 high, content 100 high with its pivot at the top has an excess of 300, so
        // its lower edge is moved down by 300 and it counts as filling the view. Without this,
        // short content would seem to leave a gap and be pulled away from its pivot side.
        Vector2 excess = viewRect.size - size;
        Vector2 min = contentRect.min;
        if (excess.X > 0)
        {
            min.X -= excess.X * content.pivot.X;
            size.X = viewRect.width;
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * content.pivot.Y;
            size.Y = viewRect.height;
        }
        return (viewRect, new Rect(min.X, min.Y, size.X, size.Y));
    }

    private Rect ContentRectIn(Rect viewRect)
    {
        ElementGeometry v = ElementGeometry.Of(View);
        ElementGeometry c = ElementGeometry.Of(content!);
        if (!System.Numerics.Matrix3x2.Invert(v.ToCanvas, out Matrix3x2 inv))
        {
            // A view scaled to zero cannot be inverted; the content is then taken to fill it,
            // which means nothing to scroll.
            return viewRect;
        }
        Matrix3x2 m = c.ToCanvas * inv;
        Vector2 a = Vector2.Transform(c.Rect.min, m), b = Vector2.Transform(c.Rect.max, m);
        // A negative scale can swap the corners, so the smaller and larger values are sorted out
        // again.
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move to be back within its ends.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (content == null || movementType == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }
        var (view, c) = Bounds(delta);
        Vector2 offset = Vector2.Zero;
        if (horizontal)
        {
            // A negative value is a gap on the left, closed by moving left; a positive maxOffset
            // is a gap on the right. Bounds makes the content at least as large as the view, so
            // both cannot occur together. The small tolerance ignores rounding.
            float minOffset = view.xMin - c.xMin;
            float maxOffset = view.xMax - c.xMax;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }
        if (vertical)
        {
            // With a view from 0 to 400 and content from -650 to 350, the top edge is 50 short, so
            // the offset is 50 upwards.
            float maxOffset = view.yMax - c.yMax;
            float minOffset = view.yMin - c.yMin;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }
        return offset;
    }

    private float Normalized(int axis)
    {
        if (content == null)
        {
            return 0;
        }
        var (view, c) = Bounds(Vector2.Zero);
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float contentMin = axis == 0 ? c.xMin : c.yMin;
        float range = (axis == 0 ? c.width - view.width : c.height - view.height);
        if (range <= 0.001f)
        {
            return viewMin > contentMin ? 1 : 0;
        }
        // With a view from 0 to 400 and content from -600 to 400, this is 600 / 600 = 1, the top.
        // The value is not limited: content stretched 30 further down gives 1.05.
        return (viewMin - contentMin) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null)
        {
            return;
        }
        UiSystem.Current.EnsureLayout();
        var (view, c) = Bounds(Vector2.Zero);
        float range = axis == 0 ? c.width - view.width : c.height - view.height;
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float contentMin = axis == 0 ? c.xMin : c.yMin;
        // The inverse of Normalized, limited to the ends. In a view of 400 with content of 1000,
        // the value 0.5 puts the content's lower edge 300 below the view's; content that fits gets
        // its resting place for any value.
        float desiredMin = viewMin - Math.Clamp(value, 0f, 1f) * Math.Max(0, range);
        float move = desiredMin - contentMin;
        Vector2 p = content.anchoredPosition;
        // Stops a glide on this axis, which would carry the content away from the requested place;
        // the other axis keeps its speed.
        _velocity = With(_velocity, axis, 0);
        SetContentPosition(With(p, axis, Get(p, axis) + move));
    }

    // How far an over-stretch shows: less and less the further it is pulled.
    private static float Rubber(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>
    /// Follows a critically damped spring towards the target and updates the speed to match. The
    /// fraction stands in for e to the power -x. With a smooth time of 0.1 and a step of 0.02, x is
    /// 0.4 and the factor about 0.67, so starting at rest 100 away it ends about 93.8 away with a
    /// speed near 536 towards the target.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The lower bound prevents a division by zero when elasticity is set to 0.
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step reached or crossed the target from the side it started on; it then
        // lands exactly there at rest instead of swinging past.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
