using System.Numerics;
using Engine.Core;
using Zonkbox.Platform;

namespace Zonkbox.FakeCall;

/// <summary>
/// A desktop has no vibration motor, so the call screen shows each burst instead: it buzzes from
/// side to side while the burst lasts and settles back when it ends or is stopped.
/// </summary>
public class CallShake : Component
{
    /// <summary>Sideways travel at full intensity, reference pixels.</summary>
    public float amplitude = 14f;

    /// <summary>Buzzes per second.</summary>
    public float frequency = 22f;

    private float _remaining;
    private float _elapsed;
    private float _intensity;
    private Vector2 _rest;
    private bool _shaking;

    public bool IsShaking => _shaking;

    protected override void OnEnable()
    {
        Haptics.Requested += OnHaptics;
    }

    protected override void OnDisable()
    {
        Haptics.Requested -= OnHaptics;
        Settle();
    }

    private void OnHaptics(HapticRequest request)
    {
        if (request.Kind == HapticKind.Stop)
        {
            Settle();
            return;
        }
        if (request.Kind != HapticKind.Continuous || request.Seconds <= 0f)
        {
            return;
        }
        if (!_shaking)
        {
            _rest = transform.anchoredPosition;
        }
        _shaking = true;
        _remaining = request.Seconds;
        _elapsed = 0f;
        _intensity = Math.Max(0.2f, request.Intensity);
    }

    protected override bool HasPendingWork => _shaking;

    protected override void Update()
    {
        if (!_shaking)
        {
            return;
        }
        float dt = Engine.Timing.Time.deltaTime;
        _remaining -= dt;
        _elapsed += dt;
        if (_remaining <= 0f)
        {
            Settle();
            return;
        }
        // A motor's buzz: fast side to side, a little softer in the second half of each quarter second.
        float pulse = (_elapsed % 0.25f) < 0.15f ? 1f : 0.45f;
        float x = MathF.Sin(_elapsed * frequency * MathF.Tau) * amplitude * _intensity * pulse;
        transform.anchoredPosition = _rest + new Vector2(x, 0);
    }

    private void Settle()
    {
        if (_shaking)
        {
            transform.anchoredPosition = _rest;
        }
        _shaking = false;
        _remaining = 0f;
    }
}
