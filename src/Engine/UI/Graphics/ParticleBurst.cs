using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Routines;
using Engine.Timing;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// A small burst of particles from the element's centre: each flies off with a random speed and
/// direction within <see cref="spreadDegrees"/> around <see cref="directionDegrees"/>, falls with
/// <see cref="gravity"/>, shrinks and fades over its lifetime. Particles are a sprite (hearts, stars)
/// or discs of <see cref="Graphic.color"/>. They are drawn past the element's rectangle and never
/// catch presses. Runs on frame time; a burst in progress keeps the frame redrawing until it ends.
/// </summary>
public sealed class ParticleBurst : Graphic
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    private static int _seedCounter = 17;

    private readonly List<Particle> _particles = new();
    private Random _random = new(Interlocked.Increment(ref _seedCounter));
    private Routine? _routine;

    public ParticleBurst() => raycastTarget = false;

    public Sprite? sprite { get; set; }

    /// <summary>Particles per <see cref="Play"/>.</summary>
    public int burstCount { get; set; } = 12;

    /// <summary>Start speed range in canvas units per second.</summary>
    public float minSpeed { get; set; } = 500f;

    public float maxSpeed { get; set; } = 1100f;

    /// <summary>Downward acceleration in canvas units per second squared.</summary>
    public float gravity { get; set; } = 1800f;

    /// <summary>Lifetime range in seconds.</summary>
    public float minLifetime { get; set; } = 0.6f;

    public float maxLifetime { get; set; } = 0.9f;

    /// <summary>Start size range in canvas units.</summary>
    public float minSize { get; set; } = 40f;

    public float maxSize { get; set; } = 70f;

    /// <summary>Size at the end of life relative to the start.</summary>
    public float endSizeFactor { get; set; } = 0.4f;

    /// <summary>Centre of the emission fan, degrees counter-clockwise from the right (90 is up).</summary>
    public float directionDegrees { get; set; } = 90f;

    /// <summary>Width of the emission fan in degrees (360: all around).</summary>
    public float spreadDegrees { get; set; } = 360f;

    /// <summary>Fixes the random sequence (tests, reproducible looks).</summary>
    public int seed
    {
        set => _random = new Random(value);
    }

    public bool isPlaying => _particles.Count > 0;

    public int particleCount => _particles.Count;

    /// <summary>Emits a burst (adding to any still flying).</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            return;
        }
        Vector2 size = ElementGeometry.Of(transform).Rect.size;
        var centre = size / 2;
        for (int i = 0; i < Math.Max(0, burstCount); i++)
        {
            float angle = (directionDegrees + ((float)_random.NextDouble() - 0.5f) * spreadDegrees) * MathF.PI / 180f;
            float speed = Lerp(minSpeed, maxSpeed, (float)_random.NextDouble());
            _particles.Add(new Particle
            {
                Position = centre,
                // The box's y runs down: "up" is negative y.
                Velocity = new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * speed,
                Life = Math.Max(0.01f, Lerp(minLifetime, maxLifetime, (float)_random.NextDouble())),
                Size = Lerp(minSize, maxSize, (float)_random.NextDouble()),
                Rotation = ((float)_random.NextDouble() - 0.5f) * 40f,
                Spin = ((float)_random.NextDouble() - 0.5f) * 180f,
            });
        }
        Redraw.Request();
        if (_routine == null || !_routine.isRunning)
        {
            _routine = StartRoutine(Run());
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop()
    {
        if (_particles.Count > 0)
        {
            _particles.Clear();
            Redraw.Request();
        }
        _routine?.Stop();
        _routine = null;
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity.Y += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[i] = p;
        }
        Redraw.Request();
    }

    private IEnumerator Run()
    {
        while (_particles.Count > 0)
        {
            yield return null;
            Advance(Time.deltaTime);
        }
        _routine = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _particles.Clear();
        _routine = null;
    }

    protected internal override bool IsVisible => _particles.Count > 0;

    protected internal override bool HitTest(Vector2 point, Vector2 size) => false;

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        SKCanvas canvas = ctx.Canvas;
        SKPaint paint = ctx.Paint;
        Color tint = DrawColor;
        foreach (Particle p in _particles)
        {
            float t = p.Age / p.Life;
            float alpha = tint.a * ctx.Opacity * (1f - t * t);
            if (alpha <= 0)
            {
                continue;
            }
            float size = p.Size * Lerp(1f, endSizeFactor, t);
            if (sprite != null)
            {
                paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
                int save = canvas.Save();
                canvas.Translate(p.Position.X, p.Position.Y);
                canvas.RotateDegrees(p.Rotation);
                canvas.DrawImage(sprite.Image, SKRect.Create(-size / 2, -size / 2, size, size), new SKSamplingOptions(SKFilterMode.Linear), paint);
                canvas.RestoreToCount(save);
            }
            else
            {
                paint.Color = tint.WithAlpha(alpha).ToSKColor();
                canvas.DrawCircle(p.Position.X, p.Position.Y, size / 2, paint);
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
