using Engine.Input;
using Engine.Logging;
using Engine.Timing;
using SkiaSharp;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a manual clock: tests and headless runs advance virtual
/// time by exact amounts. It can draw into an offscreen surface, take input, and send app events.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameTime = 1.0 / 144.0;

    private readonly OffscreenPresenter _presenter;

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        options.Headless = true;
        Clock = new ManualClock();
        Runtime = new EngineRuntime(options, Clock, headless: true);
        _presenter = new OffscreenPresenter(options.Width, options.Height);
        Runtime.ScreenshotWriter = Screenshot;
    }

    public EngineRuntime Runtime { get; }

    public ManualClock Clock { get; }

    /// <summary>
    /// When true (the default), a frame waits for the preload work of pending scene loads first,
    /// so loading costs no virtual time and runs are deterministic. Tests of load progress turn it off.
    /// </summary>
    public bool BackgroundWorkTakesNoTime { get; set; } = true;

    /// <summary>Draw every frame that needs it into the offscreen surface (off by default: tests rarely need pixels).</summary>
    public bool RenderFrames
    {
        get => Runtime.Presenter != null;
        set => Runtime.Presenter = value ? _presenter : null;
    }

    public (int Width, int Height) SurfaceSize => (_presenter.Width, _presenter.Height);

    /// <summary>
    /// Keep the offscreen pixels between frames and draw only what changed, as the window does,
    /// checking every such frame against a full redraw of the same moment (off by default).
    /// </summary>
    public bool PartialRedraw
    {
        get => _presenter.Partial;
        set => _presenter.Partial = value;
    }

    /// <summary>The first frame drawn in part that differed from a full redraw, described; null when none did.</summary>
    public string? PartialRedrawMismatch => _presenter.FirstMismatch;

    public void SetSurfaceSize(int width, int height) => _presenter.Resize(width, height);

    /// <summary>Builds the first scene (null: start with an empty scene).</summary>
    public HeadlessHost Start(string? firstScene = null)
    {
        Runtime.Start(firstScene);
        return this;
    }

    /// <summary>Advances the clock by <paramref name="dt"/> and runs one frame, <paramref name="frames"/> times.</summary>
    public void Step(int frames = 1, double dt = DefaultFrameTime)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            if (BackgroundWorkTakesNoTime && Runtime.Scenes.PreloadsBusy)
            {
                WaitForPreloads();
            }
            Clock.Advance(dt);
            Runtime.RunFrame();
        }
    }

    private void WaitForPreloads()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (Runtime.Scenes.PreloadsBusy)
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(2))
            {
                Log.Warning("Scene preload work still running after 2 minutes; frames go on without it");
                return;
            }
            // Preload work that hops onto the main thread must not deadlock against this wait.
            Runtime.MainQueue.WaitForWork(TimeSpan.FromMilliseconds(5));
            Runtime.PumpPostedWork();
        }
    }

    /// <summary>Sends quitting once and stops further frames (the host still has to be disposed).</summary>
    public void Quit()
    {
        Runtime.RequestQuit("the host was told to quit");
        Runtime.SendQuitting();
    }

    /// <summary>Runs frames for this much virtual time.</summary>
    public void RunFor(double seconds, double dt = DefaultFrameTime)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-9);
        Step(frames, dt);
    }

    /// <summary>
    /// Runs this much virtual time paced the way the desktop host paces it: frames every
    /// <paramref name="dt"/> while something moves, slow ticks while work is pending, and no frame
    /// at all while the engine is idle. Returns the number of frames run.
    /// </summary>
    public int RunPaced(double seconds, double dt = DefaultFrameTime)
    {
        double end = Clock.Now + seconds;
        int frames = 0;
        while (!Runtime.QuitRequested)
        {
            double? wait = FramePacing.WaitFor(Runtime.Demand, dt);
            double next = Clock.Now + (wait ?? double.PositiveInfinity);
            if (next > end + 1e-9)
            {
                Clock.Advance(Math.Max(0, end - Clock.Now));
                if (wait == null)
                {
                    Runtime.WokeFromIdle(dt);
                }
                return frames;
            }
            Step(1, next - Clock.Now);
            frames++;
        }
        return frames;
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false when the virtual time limit passed first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30, double dt = DefaultFrameTime)
    {
        double end = Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Clock.Now >= end - 1e-9 || Runtime.QuitRequested)
            {
                return false;
            }
            Step(1, dt);
        }
        return true;
    }

    /// <summary>
    /// Like <see cref="RunUntil"/>, but for conditions that wait on real background work (a worker
    /// thread, an HTTP answer): between frames it waits up to a millisecond for work posted to the
    /// main thread, and gives up after <paramref name="realTimeout"/> of real time.
    /// </summary>
    public bool RunUntilWithBackgroundWork(Func<bool> condition, TimeSpan realTimeout, double dt = DefaultFrameTime)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > realTimeout || Runtime.QuitRequested)
            {
                return false;
            }
            Step(1, dt);
            if (!condition())
            {
                Runtime.MainQueue.WaitForWork(TimeSpan.FromMilliseconds(1));
            }
        }
        return true;
    }

    public void Inject(InputEvent e) => Runtime.EnqueueInput(e);

    public void SendFocus(bool focused) => Runtime.EnqueueAppEvent(AppEvent.Focus(focused));

    public void SendPause(bool paused) => Runtime.EnqueueAppEvent(AppEvent.Paused(paused));

    /// <summary>What minimising does on the desktop: focus(false), then paused(true).</summary>
    public void SendToBackground()
    {
        SendFocus(false);
        SendPause(true);
    }

    /// <summary>What restoring does on the desktop: paused(false), then focus(true).</summary>
    public void BringToForeground()
    {
        SendPause(false);
        SendFocus(true);
    }

    /// <summary>Draws the current state into a new bitmap of the surface size (null when there is no renderer).</summary>
    public SKBitmap? RenderToBitmap()
    {
        IFrameRenderer? r = Runtime.Renderer;
        if (r == null)
        {
            return null;
        }
        var info = new SKImageInfo(_presenter.Width, _presenter.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Black);
        r.Render(canvas, bitmap);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Writes the current frame as PNG; false (logged) when there is no renderer or the file cannot be written.</summary>
    public bool Screenshot(string path)
    {
        try
        {
            using SKBitmap? bmp = RenderToBitmap();
            if (bmp == null)
            {
                Log.Warning($"Screenshot {path}: nothing draws the frame");
                return false;
            }
            return Png.Write(bmp, path);
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot {path} failed", e);
            return false;
        }
    }

    /// <summary>Quitting once, then teardown.</summary>
    public void Dispose()
    {
        Runtime.Dispose();
        _presenter.Dispose();
    }

    /// <summary>An offscreen raster surface the renderer draws into, whole or only where it changed.</summary>
    private sealed class OffscreenPresenter : IFramePresenter, IDisposable
    {
        private readonly Rendering.RetainedSurface _pixels = new();
        private bool _invalid = true;

        public OffscreenPresenter(int width, int height)
        {
            Width = width;
            Height = height;
        }

        public int Width { get; private set; }

        public int Height { get; private set; }

        public bool Partial { get; set; }

        public bool SurfaceInvalid => _invalid;

        public void Resize(int width, int height)
        {
            if (width <= 0 || height <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(width), "surface size must be positive");
            }
            if (width == Width && height == Height)
            {
                return;
            }
            Width = width;
            Height = height;
            _invalid = true;
        }

        public string? FirstMismatch { get; private set; }

        public void Present(IFrameRenderer renderer)
        {
            SKRectI damage = _pixels.Draw(renderer, Width, Height, _invalid || !Partial);
            _invalid = false;
            if (Partial && FirstMismatch == null && !damage.IsEmpty)
            {
                FirstMismatch = CompareWithFullRedraw(renderer, damage);
            }
        }

        private string? CompareWithFullRedraw(IFrameRenderer renderer, SKRectI damage)
        {
            SKBitmap kept = _pixels.Bitmap!;
            // The same pixel format as the surface, so premultiplied edges round the same way.
            using var full = new SKBitmap(kept.Info);
            using (var canvas = new SKCanvas(full))
            {
                canvas.Clear(SKColors.Black);
                renderer.Render(canvas, full);
            }
            ReadOnlySpan<uint> a = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(kept.GetPixelSpan());
            ReadOnlySpan<uint> b = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(full.GetPixelSpan());
            int differing = 0;
            int first = -1;
            int worst = 0;
            for (int i = 0; i < a.Length; i++)
            {
                int d = ChannelDifference(a[i], b[i]);
                worst = Math.Max(worst, d);
                // An antialiased edge that the clip cuts is rasterised a little differently (seen: up
                // to 14 on single pixels of small circles); a stale pixel differs by far more.
                if (d > 24)
                {
                    differing++;
                    first = first < 0 ? i : first;
                }
            }
            return differing == 0 ? null
                : $"frame {EngineRuntime.Current?.Time.FrameCount}: {differing} pixels differ from a full redraw, the first at ({first % Width}, {first / Width}), by up to {worst} in a channel; the frame redrew {damage}";
        }

        private static int ChannelDifference(uint x, uint y)
        {
            int worst = 0;
            for (int shift = 0; shift < 32; shift += 8)
            {
                worst = Math.Max(worst, Math.Abs((int)((x >> shift) & 0xFF) - (int)((y >> shift) & 0xFF)));
            }
            return worst;
        }

        public void Dispose() => _pixels.Dispose();
    }
}
