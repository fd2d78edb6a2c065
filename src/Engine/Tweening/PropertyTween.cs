namespace Engine.Tweening;

/// <summary>Tweens one value through a getter and setter, from the value it has when the tween begins (or a given start) to an end value.</summary>
public sealed class PropertyTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;
    private bool _hasFixedStart;
    private T _start = default!;

    internal PropertyTween(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
    {
        _get = get;
        _set = set;
        endValue = end;
        _duration = Math.Max(0f, duration);
        _lerp = lerp;
    }

    public override float duration => _duration;

    public T startValue => _start;

    public T endValue { get; private set; }

    /// <summary>Starts from this value instead of the current one (applied when the tween begins).</summary>
    public PropertyTween<T> From(T start)
    {
        _start = start;
        _hasFixedStart = true;
        return this;
    }

    /// <summary>Changes the end value; a running tween continues towards it.</summary>
    public PropertyTween<T> ChangeEndValue(T end)
    {
        endValue = end;
        return this;
    }

    protected override void Startup()
    {
        if (!_hasFixedStart)
        {
            _start = _get();
        }
    }

    protected override void Render(double loopTime, bool forward) => _set(_lerp(_start, endValue, Eased(loopTime)));
}
