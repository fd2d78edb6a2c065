using Engine.Core;
using Engine.Tweening;

namespace Zonkbox.UI.Helpers;

/// <summary>
/// Four dots jump up and down one after the other (0.05 s apart), then rest for 1 s, for ever: the
/// "working on it" dots.
/// </summary>
public class DotAnimation : Component
{
    public const float JUMP_HEIGHT = 70f;
    public const float JUMP_SECONDS = 0.3f;
    public const float DOT_STAGGER = 0.05f;
    public const float REST_SECONDS = 1f;

    public RectTransform? dot;
    public RectTransform? dot1;
    public RectTransform? dot2;
    public RectTransform? dot3;

    /// <summary>The running dot sequence.</summary>
    public Sequence? dotSequence;

    protected override void Start() => StartTime();

    public void StartTime()
    {
        dotSequence?.Kill();
        var sequence = Tweens.Sequence(gameObject);
        RectTransform?[] dots = [dot, dot1, dot2, dot3];
        bool first = true;
        for (int i = 0; i < dots.Length; i++)
        {
            if (dots[i] is not { } d)
            {
                continue;
            }
            // The facility's default easing applies: none is set on the jumps.
            var jump = d.TweenAnchorPosY(JUMP_HEIGHT, JUMP_SECONDS).SetLoops(2, LoopType.Yoyo).SetDelay(i * DOT_STAGGER);
            if (first)
            {
                sequence.Append(jump);
                first = false;
            }
            else
            {
                sequence.Join(jump);
            }
        }
        sequence.SetLoops(-1, LoopType.Restart);
        sequence.AppendInterval(REST_SECONDS);
        dotSequence = sequence;
    }
}
