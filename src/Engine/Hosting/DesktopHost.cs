using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Timing;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Engine.Hosting;

/// <summary>
/// One SDL3 window (portrait, resizable, HiDPI) drawn by Skia through a streaming texture of the
/// window's pixel size. The loop is paced to the target frame rate (never above the display's
/// refresh) while something moves, ticks slowly while work is pending, and sleeps on events when
/// nothing is; pending work keeps it ticking while minimised or unfocused, so timers go on.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    // Drivers with no event source to sleep on look at their queue this often when idle.
    private const double IdleWait = 0.5;
    private const double HiddenFrameInterval = 1.0 / 30.0;

    private readonly SDL_Window* _window;
    private readonly WindowPresenter _presenter;
    private readonly uint _wakeEvent;
    private readonly EngineOptions _options;
    private readonly bool _sdlCanWait;
    private bool _minimized;
    private int _displayRate;
    private bool _disposed;

    public DesktopHost(EngineOptions options)
    {
        _options = options;
        if (options.VideoDriver != null)
        {
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, options.VideoDriver);
        }
        // We draw with Skia into the window's own surface; without framebuffer acceleration SDL hands
        // it to the display as it is (several times cheaper than software OpenGL without a GPU), and
        // can send just the part that changed.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        SDL_SetHint(SDL_HINT_APP_NAME, options.Title);
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");
        // The launcher turns termination signals into the app's own quit; SDL must not take them.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        StartupQuiet.Apply(options);
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            throw new InvalidOperationException($"SDL could not start its video: {SDL_GetError()}");
        }
        _window = SDL_CreateWindow(options.Title, options.Width, options.Height,
            SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (_window == null)
        {
            string error = SDL_GetError() ?? "unknown error";
            SDL_Quit();
            throw new InvalidOperationException($"SDL could not open a window: {error}");
        }
        SDL_SetWindowMinimumSize(_window, Math.Max(1, options.Width / 3), Math.Max(1, options.Height / 3));
        ShowFirstFrameColor(options.FirstFrameColor);
        SDL_StartTextInput(_window);
        _wakeEvent = SDL_RegisterEvents(1);
        string driver = SDL_GetCurrentVideoDriver() ?? "";
        // These drivers have no event source to sleep on; SDL would poll every millisecond.
        _sdlCanWait = driver is not ("offscreen" or "dummy" or "evdev");
        Log.Info($"Window {options.Width}x{options.Height} on SDL video \"{driver}\"");

        Clock = new SystemClock();
        Runtime = new EngineRuntime(options, Clock, headless: false);
        _presenter = new WindowPresenter(this);
        Runtime.Presenter = _presenter;
        Runtime.MainQueue.Wake = Wake;
        Runtime.ScreenshotWriter = Screenshot;
        Runtime.FrontRequester = RaiseWindow;
        Runtime.App.AttentionRequester = RequestAttention;
    }

    /// <summary>Restores a minimised window, raises it and flashes it until the user focuses it.</summary>
    private void RequestAttention()
    {
        RaiseWindow();
        SDL_FlashWindow(_window, SDL_FlashOperation.SDL_FLASH_UNTIL_FOCUSED);
    }

    public EngineRuntime Runtime { get; }

    public IClock Clock { get; }

    /// <summary>The SDL window (an SDL_Window*), for window-bound calls such as text input.</summary>
    public IntPtr WindowHandle => (IntPtr)_window;

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Frames that were drawn.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Seconds the last finished frame took, from its events to its present; for measurement.</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>The refresh SDL reports for the window's display (60 Hz when it reports none).</summary>
    public int DisplayRefreshHz => _displayRate > 0 ? _displayRate : DisplayRefreshRate();

    /// <summary>Builds the first scene and runs until the window closes or the app quits; returns the exit code.</summary>
    public int Run(string? firstScene)
    {
        Runtime.Start(firstScene);
        double nextFrame = Clock.Now;
        int consecutiveFailures = 0;
        while (!Runtime.QuitRequested)
        {
            PumpEvents();
            if (Runtime.QuitRequested)
            {
                break;
            }
            double frameStart = Clock.Now;
            try
            {
                Runtime.RunFrame();
                consecutiveFailures = 0;
            }
            catch (Exception e)
            {
                Log.Error("Frame failed", e);
                if (++consecutiveFailures > 100)
                {
                    Log.Error("Giving up after 100 failed frames in a row");
                    Runtime.App.ExitCode = 1;
                    break;
                }
            }
            LastFrameSeconds = Clock.Now - frameStart;
            FramesRun++;
            if (Runtime.LastFrameDrew)
            {
                FramesDrawn++;
            }
            if (_options.Frames is int limit && FramesRun >= limit)
            {
                break;
            }
            // A quit asked for during the frame (posted work, a script) ends the run now: with nothing
            // else to do the host would otherwise sleep on events that may never come.
            if (Runtime.QuitRequested)
            {
                break;
            }
            WaitForNextFrame(frameStart, ref nextFrame);
        }
        FinishRun();
        return Runtime.App.ExitCode;
    }

    private void WaitForNextFrame(double frameStart, ref double nextFrame)
    {
        double now = Clock.Now;
        FrameDemand demand = Runtime.Demand;
        if (demand == FrameDemand.Animating)
        {
            // Something that moved this frame will most likely move in the next one too: keep the pace.
            double interval = _minimized ? HiddenFrameInterval : 1.0 / PresentRate();
            nextFrame += interval;
            if (nextFrame < now - interval)
            {
                // Fell behind (a long frame): start pacing afresh instead of rushing to catch up.
                nextFrame = now;
            }
            WaitUntil(nextFrame, wakeOnEvent: !Runtime.WantsRedraw);
            return;
        }
        nextFrame = now;
        if (demand == FrameDemand.Idle && _sdlCanWait)
        {
            // Nothing pending: sleep until an event (input, window, posted work) arrives.
            WaitForEvent();
            Runtime.WokeFromIdle(1.0 / PresentRate());
            return;
        }
        double wait = FramePacing.WaitFor(demand, 0) ?? IdleWait;
        WaitUntil(frameStart + wait, wakeOnEvent: true);
        if (demand == FrameDemand.Idle)
        {
            Runtime.WokeFromIdle(1.0 / PresentRate());
        }
    }

    /// <summary>Frames a second while something moves: the app's target, but never more than the display shows.</summary>
    private int PresentRate()
    {
        int target = Math.Max(1, Runtime.App.TargetFrameRate);
        if (_displayRate == 0)
        {
            _displayRate = DisplayRefreshRate();
            Log.Info($"Display refresh {_displayRate} Hz; animating at {Math.Min(target, _displayRate)} frames a second");
        }
        return Math.Min(target, _displayRate);
    }

    private int DisplayRefreshRate()
    {
        SDL_DisplayID display = SDL_GetDisplayForWindow(_window);
        SDL_DisplayMode* mode = display == 0 ? null : SDL_GetCurrentDisplayMode(display);
        float hz = mode == null ? 0f : mode->refresh_rate;
        // A display that reports no rate is taken as the common 60 Hz.
        return hz >= 1f ? (int)MathF.Round(hz) : 60;
    }

    private void WaitForEvent()
    {
        SDL_Event ev;
        if (SDL_WaitEvent(&ev))
        {
            Handle(ev);
        }
    }

    /// <summary>
    /// Sleeps until the deadline, handling events as they come; returns early on an event when
    /// asked, and always on a press or a key, which must reach the frame (and the sound) at once
    /// rather than wait out the frame interval of an animation.
    /// </summary>
    private void WaitUntil(double deadline, bool wakeOnEvent)
    {
        SDL_Event ev;
        while (!Runtime.QuitRequested)
        {
            double remaining = deadline - Clock.Now;
            if (remaining <= 0)
            {
                return;
            }
            if (remaining > 0.002)
            {
                int ms = Math.Max(1, (int)((remaining - 0.001) * 1000));
                if (!_sdlCanWait)
                {
                    // Sleep on our own queue (posted work ends it) and look at SDL's queue after.
                    Runtime.MainQueue.WaitForWork(TimeSpan.FromMilliseconds(ms));
                    bool any = false;
                    bool urgent = false;
                    while (SDL_PollEvent(&ev))
                    {
                        Handle(ev);
                        any = true;
                        urgent |= IsPressOrKey(ev);
                    }
                    if (urgent || ((any || Runtime.MainQueue.Count > 0) && wakeOnEvent))
                    {
                        return;
                    }
                    continue;
                }
                if (SDL_WaitEventTimeout(&ev, ms))
                {
                    Handle(ev);
                    if (wakeOnEvent || IsPressOrKey(ev))
                    {
                        return;
                    }
                }
                continue;
            }
            // A plain sleep: SDL_DelayPrecise would spin through the last millisecond of every frame.
            SDL_DelayNS((ulong)(remaining * 1e9));
            return;
        }
    }

    private static bool IsPressOrKey(in SDL_Event ev) => ev.Type is SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN
        or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP or SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP
        or SDL_EventType.SDL_EVENT_FINGER_DOWN or SDL_EventType.SDL_EVENT_FINGER_UP;

    private void PumpEvents()
    {
        SDL_Event ev;
        while (SDL_PollEvent(&ev))
        {
            Handle(ev);
        }
    }

    private void Handle(in SDL_Event ev)
    {
        float density = Math.Max(0.01f, SDL_GetWindowPixelDensity(_window));
        switch (ev.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                Runtime.RequestQuit("window closed");
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                if (_minimized)
                {
                    Restore();
                }
                else
                {
                    Runtime.EnqueueAppEvent(AppEvent.Focus(true));
                }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Runtime.EnqueueAppEvent(AppEvent.Focus(false));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                if (!_minimized)
                {
                    _minimized = true;
                    Runtime.EnqueueAppEvent(AppEvent.Focus(false));
                    Runtime.EnqueueAppEvent(AppEvent.Paused(true));
                }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                if (_minimized)
                {
                    Restore();
                }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
            case SDL_EventType.SDL_EVENT_DISPLAY_CURRENT_MODE_CHANGED:
                _displayRate = 0;
                _presenter.Invalidate();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                _presenter.Invalidate();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                Runtime.EnqueueInput(new PointerEvent(
                    ev.button.down ? PointerPhase.Down : PointerPhase.Up,
                    new Vector2(ev.button.x, ev.button.y) * density, 0, Button(ev.button.button)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                Runtime.EnqueueInput(new PointerEvent(PointerPhase.Move, new Vector2(ev.motion.x, ev.motion.y) * density, 0, PointerButton.None));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                float dir = ev.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1f : 1f;
                Runtime.EnqueueInput(new WheelEvent(new Vector2(ev.wheel.x, ev.wheel.y) * dir,
                    new Vector2(ev.wheel.mouse_x, ev.wheel.mouse_y) * density));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                KeyCode key = SdlKeys.Map(ev.key.key);
                if (key != KeyCode.None)
                {
                    Runtime.EnqueueInput(new KeyEvent(ev.key.down, key, SdlKeys.Mods(ev.key.mod), ev.key.repeat));
                }
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                SDL_TextInputEvent text = ev.text;
                string? committed = text.GetText();
                if (!string.IsNullOrEmpty(committed))
                {
                    Runtime.EnqueueInput(new TextInputEvent(committed));
                }
                break;
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                SDL_TextEditingEvent edit = ev.edit;
                Runtime.EnqueueInput(new TextEditingEvent(edit.GetText() ?? "", edit.start, edit.length));
                break;
        }
    }

    private void Restore()
    {
        _minimized = false;
        Runtime.EnqueueAppEvent(AppEvent.Paused(false));
        Runtime.EnqueueAppEvent(AppEvent.Focus(true));
        _presenter.Invalidate();
    }

    private static PointerButton Button(byte b) => b switch
    {
        1 => PointerButton.Left,
        2 => PointerButton.Middle,
        3 => PointerButton.Right,
        _ => PointerButton.None,
    };

    /// <summary>
    /// Paints the window in one colour and shows it at once, before the first scene is built: the
    /// build takes a noticeable moment, and the window would be black meanwhile.
    /// </summary>
    private void ShowFirstFrameColor(Color? color)
    {
        if (color is not Color c)
        {
            return;
        }
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
        SDL_Surface* surface = SDL_GetWindowSurface(_window);
        if (surface == null)
        {
            Log.Warning($"The window has no surface to paint yet: {SDL_GetError()}");
            return;
        }
        SDL_FillSurfaceRect(surface, null, SDL_MapSurfaceRGB(surface, B(c.r), B(c.g), B(c.b)));
        SDL_UpdateWindowSurface(_window);
    }

    private void RaiseWindow()
    {
        if (_minimized || (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0)
        {
            SDL_RestoreWindow(_window);
        }
        SDL_RaiseWindow(_window);
        _presenter.Invalidate();
        Log.Info("Window brought to the front");
    }

    /// <summary>Wakes the loop from an event wait (posted work from another thread).</summary>
    private void Wake()
    {
        SDL_Event ev = default;
        ev.type = _wakeEvent;
        SDL_PushEvent(&ev);
    }

    /// <summary>Writes the current frame as PNG (the renderer draws it again into a bitmap of the window's pixel size).</summary>
    public bool Screenshot(string path)
    {
        IFrameRenderer? r = Runtime.Renderer;
        if (r == null)
        {
            Log.Warning($"Screenshot {path}: nothing draws the frame");
            return false;
        }
        var (w, h) = PixelSize();
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Black);
            r.Render(canvas, bmp);
        }
        return Png.Write(bmp, path);
    }

    private (int Width, int Height) PixelSize()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        return (Math.Max(1, w), Math.Max(1, h));
    }

    private void FinishRun()
    {
        if (_options.ScreenshotPath != null)
        {
            Screenshot(_options.ScreenshotPath);
        }
        // Quitting goes out once, before anything is torn down.
        Runtime.SendQuitting();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Runtime.Dispose();
        _presenter.Dispose();
        SDL_DestroyWindow(_window);
        SDL_Quit();
    }

    /// <summary>
    /// Skia draws into pixels kept between frames, only where something changed; that part is
    /// copied into the window's surface (converted if the display's format differs) and only that
    /// part is sent to the display.
    /// </summary>
    private sealed class WindowPresenter : IFramePresenter, IDisposable
    {
        private readonly DesktopHost _host;
        private readonly Rendering.RetainedSurface _pixels = new();
        private SDL_Surface* _shownOn;
        private bool _invalid = true;

        public WindowPresenter(DesktopHost host) => _host = host;

        public bool SurfaceInvalid => _invalid && !_host._minimized;

        public bool CanPresent => !_host._minimized;

        public void Invalidate() => _invalid = true;

        public void Present(IFrameRenderer renderer)
        {
            SDL_Surface* window = SDL_GetWindowSurface(_host._window);
            if (window == null)
            {
                throw new InvalidOperationException($"SDL has no surface for the window: {SDL_GetError()}");
            }
            var (w, h) = (window->w, window->h);
            // A new surface (a resize) holds nothing of ours yet.
            bool whole = _invalid || window != _shownOn;
            if (DrawsInPlace(window) is { } colorType)
            {
                // Skia draws straight into the window's pixels, which SDL keeps between frames.
                SKRectI changed = _pixels.DrawInto(renderer, window->pixels, window->pitch, colorType, w, h, whole);
                if (whole && changed.IsEmpty)
                {
                    changed = new SKRectI(0, 0, w, h);
                }
                if (!changed.IsEmpty)
                {
                    var shown = new SDL_Rect { x = changed.Left, y = changed.Top, w = changed.Width, h = changed.Height };
                    SDL_UpdateWindowSurfaceRects(_host._window, &shown, 1);
                }
                _shownOn = window;
                _invalid = false;
                return;
            }
            SKRectI damage = _pixels.Draw(renderer, w, h, whole);
            if (whole && damage.IsEmpty)
            {
                damage = new SKRectI(0, 0, w, h);
            }
            if (!damage.IsEmpty)
            {
                SKBitmap bitmap = _pixels.Bitmap!;
                SDL_PixelFormat ours = SKImageInfo.PlatformColorType == SKColorType.Rgba8888
                    ? SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888
                    : SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888;
                IntPtr from = bitmap.GetPixels() + damage.Top * bitmap.RowBytes + damage.Left * bitmap.BytesPerPixel;
                IntPtr to = window->pixels + damage.Top * window->pitch + damage.Left * SDL_BYTESPERPIXEL(window->format);
                if (!SDL_ConvertPixels(damage.Width, damage.Height, ours, from, bitmap.RowBytes, window->format, to, window->pitch))
                {
                    throw new InvalidOperationException($"SDL could not copy the frame into the window: {SDL_GetError()}");
                }
                var rect = new SDL_Rect { x = damage.Left, y = damage.Top, w = damage.Width, h = damage.Height };
                SDL_UpdateWindowSurfaceRects(_host._window, &rect, 1);
            }
            _shownOn = window;
            _invalid = false;
        }

        // The window's pixels in a 32-bit order Skia draws, with nothing to lock; otherwise null (drawn apart and converted).
        private static SKColorType? DrawsInPlace(SDL_Surface* window)
        {
            if (window->pixels == IntPtr.Zero || (window->flags & SDL_SurfaceFlags.SDL_SURFACE_LOCK_NEEDED) != 0)
            {
                return null;
            }
            return window->format switch
            {
                SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 => SKColorType.Bgra8888,
                SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 => SKColorType.Rgba8888,
                _ => null,
            };
        }

        public void Dispose() => _pixels.Dispose();
    }
}
