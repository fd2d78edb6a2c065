namespace Engine.Tweening;

/// <summary>A key of a designer curve: value at a time, with the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A designer curve: keyframes joined by cubic Hermite segments. Outside the keys it holds the
/// first or last value. An infinite tangent makes a step (the segment holds its start value).
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public IReadOnlyList<Keyframe> keys => _keys;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Flat tangents at both ends: a smooth start and stop.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }
        if (_keys.Length == 1 || time <= _keys[0].time)
        {
            return _keys[0].value;
        }
        Keyframe last = _keys[^1];
        if (time >= last.time)
        {
            return last.value;
        }
        int i = 1;
        while (_keys[i].time < time)
        {
            i++;
        }
        Keyframe a = _keys[i - 1];
        Keyframe b = _keys[i];
        float dt = b.time - a.time;
        if (dt <= 0f)
        {
            return b.value;
        }
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }
        float s = (time - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>The curve as an easing: normalised time spread over the keys' time span.</summary>
    internal float EvaluateNormalised(float t)
    {
        if (_keys.Length == 0)
        {
            return t;
        }
        float t0 = _keys[0].time;
        float t1 = _keys[^1].time;
        return Evaluate(t0 + t * (t1 - t0));
    }
}
