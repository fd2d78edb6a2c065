/*
 * Checks easing functions and keyframe curves against values worked out by hand. Easing.Evaluate
 * maps progress from 0 to 1 onto an eased value that may leave that range on the way, while
 * AnimationCurve evaluates between keys placed at given times.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The out forms mirror the in forms, out(t) = 1 - in(1 - t): InQuad at 0.5 is 0.25, so OutQuad
    /// is 0.75, and InBounce at 0.5 is 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void EasesAtSamplePoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        // Going through the enum means a newly added ease is tested without editing this method.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 5);
        }
    }

    [Fact]
    public void OvershootShapesTheBackEases()
    {
        // Without overshoot, out-back is out-cubic; a bigger overshoot swings further.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.5f), Easing.Evaluate(Ease.OutBack, 0.5f, 0f), 5);
        // Leaving out the overshoot uses a default, which must swing less far than 3.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f, 3f) > Easing.Evaluate(Ease.OutBack, 0.7f));
    }

    /// <summary>
    /// With flat tangents the curve is t * t * (3 - 2t), so 0.25 gives 0.0625 * 2.5 = 0.15625.
    /// Times before the first key or after the last return that key's value.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void DesignerCurveIsHermiteBetweenKeysAndHoldsOutside(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void DesignerCurveWithTangentsAndSteps()
    {
        var linear = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(3f, linear.Evaluate(1.5f), 5);
        // An infinite outgoing tangent makes a step: the value stays at 1 until the next key is
        // reached.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        // Overshooting tangents go past the end value mid-way, as designers draw bounces.
        var bump = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0));
        // At 0.6 the starting slope of 4 adds 4 * 0.096 = 0.384 to the 0.648 of the plain curve,
        // about 1.03 in all.
        Assert.True(bump.Evaluate(0.6f) > 1f);
    }
}
