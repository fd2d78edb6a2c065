using SkiaSharp;

namespace Engine.Hosting;

/// <summary>Draws the frame (the UI kit implements it); the hosts only provide the surface.</summary>
public interface IFrameRenderer
{
    /// <summary>True when the renderer itself wants a draw even though no engine value changed.</summary>
    bool NeedsRedraw { get; }

    void Render(SKCanvas canvas, int pixelWidth, int pixelHeight);

    /// <summary>
    /// As <see cref="Render(SKCanvas, int, int)"/>, for a canvas that draws into <paramref name="pixels"/>
    /// (the surface's size, nothing drawn into them meanwhile): a renderer may write shapes straight into them.
    /// </summary>
    void Render(SKCanvas canvas, SKBitmap pixels) => Render(canvas, pixels.Width, pixels.Height);

    /// <summary>True when every draw first fills its part of the surface with an opaque colour, so a host need not clear it.</summary>
    bool CoversSurface => false;

    /// <summary>
    /// The part of a surface kept from the last frame that must be drawn again (empty: none); the
    /// whole surface unless the renderer tracks what changed.
    /// </summary>
    SKRectI Damage(int pixelWidth, int pixelHeight, bool wholeSurface) => new(0, 0, pixelWidth, pixelHeight);
}

/// <summary>A per-frame hook for services (audio, automation) that run after the frame's posted work.</summary>
public interface IFrameService
{
    void OnFrame(in FrameInfo frame);

    /// <summary>False while the service has nothing to do until something changes, so an idle host may sleep.</summary>
    bool HasPendingWork => true;
}

/// <summary>How soon the engine needs its next frame.</summary>
public enum FrameDemand
{
    /// <summary>Nothing pending: only an event, input or posted work needs a frame.</summary>
    Idle,

    /// <summary>Work without anything moving (a loading scene, a settings write, a component's pending step): a slow tick.</summary>
    Ticking,

    /// <summary>Time-based work with a near deadline (routines, task delays, tweens in their start delay).</summary>
    Busy,

    /// <summary>Something moves or was drawn: frames at the display pace.</summary>
    Animating,
}

/// <param name="DeltaTime">Scaled, clamped frame time.</param>
/// <param name="UnscaledDeltaTime">Real (virtual on the headless host) frame time.</param>
/// <param name="Realtime">Real seconds since start.</param>
public readonly record struct FrameInfo(int FrameCount, float DeltaTime, float UnscaledDeltaTime, double Realtime);

public enum AppEventKind
{
    Pause,
    Focus,
}

/// <summary>An application event from the host: paused(true/false) or focus(true/false).</summary>
public readonly record struct AppEvent(AppEventKind Kind, bool Value)
{
    public static AppEvent Paused(bool paused) => new(AppEventKind.Pause, paused);

    public static AppEvent Focus(bool focused) => new(AppEventKind.Focus, focused);
}

/// <summary>Where a host draws: a surface of a given pixel size, presented after the renderer ran.</summary>
internal interface IFramePresenter
{
    /// <summary>True when the surface needs a full draw whatever changed (new or resized).</summary>
    bool SurfaceInvalid { get; }

    /// <summary>False while nothing can be seen (a minimised window): the draw is skipped.</summary>
    bool CanPresent => true;

    void Present(IFrameRenderer renderer);
}
