/*
 * Builds tweens on UI elements by giving Tweens.Create a getter, a setter and a linear blend,
 * which also adds the tween to the manager. The element's object is passed as owner, so the
 * manager drops the tween once that object is destroyed. The rect is passed as target, which is
 * what KillTweens matches on; opacity tweens carry their opacity target instead.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tweens for the usual targets; the target's object is the owner.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// The blend doesn't clamp p, so an ease can pass the end value: from 1 to 2, p = 1.1 gives
    /// 2.1.
    /// </summary>
    public static PropertyTween<Vector3> TweenScale(this RectTransform rect, Vector3 endValue, float duration) =>
        Tweens.Create(() => rect.localScale, v => rect.localScale = v, endValue, duration,
            static (a, b, p) => a + (b - a) * p, rect.gameObject, rect);

    /// <summary>Uniform scale: all three axes to the same value.</summary>
    public static PropertyTween<Vector3> TweenScale(this RectTransform rect, float endValue, float duration) =>
        rect.TweenScale(new Vector3(endValue), duration);

    /// <summary>
    /// Snapping rounds just the value written, so rounding errors don't build up in the blend.
    /// </summary>
    public static PropertyTween<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.Create(() => rect.anchoredPosition, v => rect.anchoredPosition = snapping ? Round(v) : v, endValue, duration,
            static (a, b, p) => a + (b - a) * p, rect.gameObject, rect);

    /// <summary>
    /// The setter reads Y afresh on each write, so an X and a Y tween can run together: at (10,
    /// 20), writing 30 gives (30, 20).
    /// </summary>
    public static PropertyTween<float> TweenAnchorPosX(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        Tweens.Create(() => rect.anchoredPosition.X,
            v => rect.anchoredPosition = new Vector2(snapping ? MathF.Round(v) : v, rect.anchoredPosition.Y),
            endValue, duration, static (a, b, p) => a + (b - a) * p, rect.gameObject, rect);

    public static PropertyTween<float> TweenAnchorPosY(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        Tweens.Create(() => rect.anchoredPosition.Y,
            v => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, snapping ? MathF.Round(v) : v),
            endValue, duration, static (a, b, p) => a + (b - a) * p, rect.gameObject, rect);

    /// <summary>
    /// Degrees blend as plain numbers with no shortest-way turn: 350 to 10 passes 180 halfway.
    /// </summary>
    public static PropertyTween<float> TweenRotation(this RectTransform rect, float endDegrees, float duration) =>
        Tweens.Create(() => rect.localRotation, v => rect.localRotation = v, endDegrees, duration,
            static (a, b, p) => a + (b - a) * p, rect.gameObject, rect);

    /// <summary>Opacity of a fade group or image; when the target is a component, its object is the owner.</summary>
    public static PropertyTween<float> TweenOpacity(this IOpacityTarget target, float endValue, float duration) =>
        Tweens.Create(() => target.Opacity, v => target.Opacity = v, endValue, duration,
            static (a, b, p) => a + (b - a) * p, (target as Component)?.gameObject, target);

    /// <summary>Kills the tweens on this element.</summary>
    public static int KillTweens(this RectTransform rect, bool complete = false) => Tweens.Kill(rect, complete);

    /// <summary>
    /// MathF.Round sends halves to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
