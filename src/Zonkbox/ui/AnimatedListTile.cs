using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.Core;

namespace Zonkbox.UI;

/// <summary>
/// The animation every list tile shares: a pop-in and a pop-out on its class's show and hide
/// events, and edge scaling that shrinks a tile as it scrolls towards the top or bottom of the
/// screen. The class-wide values are per tile class (each closed generic type has its own), so a
/// pop-out of one list never stops the edge scaling of another.
/// </summary>
public abstract class AnimatedListTile<TSelf> : Component where TSelf : AnimatedListTile<TSelf>
{
    /// <summary>Upper end of the full-size band, world units.</summary>
    public const float TOP_SCALE_MIN = 3.6f;

    /// <summary>Height at which a tile has shrunk to nothing at the top.</summary>
    public const float TOP_SCALE_MAX = 5f;

    /// <summary>Height at which a tile has shrunk to nothing at the bottom.</summary>
    public const float BOTTOM_SCALE_MIN = -4.6f;

    /// <summary>Lower end of the full-size band.</summary>
    public const float BOTTOM_SCALE_MAX = -3.2f;

    public const float POP_IN_SECONDS = 0.15f;
    public const float POP_OUT_SECONDS = 0.075f;

    /// <summary>The scale factor that means full size (the float difference, one step above 1.4).</summary>
    public static float rangeScale = TOP_SCALE_MAX - TOP_SCALE_MIN;

    /// <summary>Edge scaling runs only while true; shared by every tile of the class.</summary>
    public static bool isCanAnimate;

    private EventManager? _events;

    // Nothing on screen changed since the last step (no scroll, layout or scale change): same height, same scale.
    private long _scaledAtVersion = -1;

    /// <summary>The tile's size as a factor of <see cref="rangeScale"/>; set values are clamped to 0..rangeScale.</summary>
    public float Scaler
    {
        get => transform.localScale.X * rangeScale;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }
            float v = Math.Clamp(value, 0f, rangeScale);
            transform.localScale = new Vector3(v / rangeScale);
        }
    }

    /// <summary>The vertical world position the animation looks at: the tile's pivot.</summary>
    protected float WorldY => transform.position.Y;

    /// <summary>True strictly inside the full-size band.</summary>
    public static bool InBand(float y) => y < TOP_SCALE_MIN && y > BOTTOM_SCALE_MAX;

    /// <summary>The edge-scaling factor at height <paramref name="y"/>, or <paramref name="current"/> when y is no number.</summary>
    public static float EdgeScale(float y, float current)
    {
        float scaler = current;
        if (InBand(y))
        {
            scaler = rangeScale;
        }
        else if (y >= TOP_SCALE_MIN)
        {
            scaler = TOP_SCALE_MAX - y;
        }
        if (y <= BOTTOM_SCALE_MAX)
        {
            scaler = y - BOTTOM_SCALE_MIN;
        }
        return scaler;
    }

    /// <summary>Pop-in: from nothing to full size when the tile is in the band; edge scaling resumes when it lands.</summary>
    public void ShowAnim()
    {
        isCanAnimate = false;
        transform.localScale = Vector3.Zero;
        if (!InBand(WorldY))
        {
            return;
        }
        transform.TweenScale(1f, POP_IN_SECONDS).SetEase(Ease.OutBack).OnComplete(() => isCanAnimate = true);
    }

    /// <summary>Pop-out: shrinks to nothing, with edge scaling off for the whole class.</summary>
    public void RevertAnim()
    {
        isCanAnimate = false;
        transform.TweenScale(0f, POP_OUT_SECONDS).SetEase(Ease.InBack);
    }

    // Height changes only with a change on screen (a scroll, a layout pass, a scale).
    protected override bool HasPendingWork => isCanAnimate && _scaledAtVersion != Redraw.Version;

    protected override void FixedUpdate()
    {
        if (!isCanAnimate)
        {
            _scaledAtVersion = -1;
            return;
        }
        if (_scaledAtVersion == Redraw.Version)
        {
            return;
        }
        Scaler = EdgeScale(WorldY, Scaler);
        _scaledAtVersion = Redraw.Version;
    }

    /// <summary>The class's show event on the bus.</summary>
    protected abstract ref Action? ShowEvent(EventManager events);

    /// <summary>The class's hide event on the bus.</summary>
    protected abstract ref Action? HideEvent(EventManager events);

    /// <summary>True for tiles that join their events the moment they are created (a list that raises
    /// its show event right after building its tiles); the others join when they start.</summary>
    protected virtual bool JoinsEventsWhenCreated => false;

    protected override void Awake()
    {
        if (JoinsEventsWhenCreated)
        {
            JoinEvents();
        }
    }

    protected override void Start()
    {
        if (!JoinsEventsWhenCreated)
        {
            JoinEvents();
        }
    }

    private void JoinEvents()
    {
        if (_events != null)
        {
            return;
        }
        _events = EventManager.Instance;
        if (_events == null)
        {
            return;
        }
        ShowEvent(_events) += ShowAnim;
        HideEvent(_events) += RevertAnim;
    }

    protected override void OnDestroy()
    {
        if (_events == null)
        {
            return;
        }
        ShowEvent(_events) -= ShowAnim;
        HideEvent(_events) -= RevertAnim;
        _events = null;
    }
}
