using System.Diagnostics;
using Engine.Audio;
using Engine.AudioComponents;
using Engine.Core;
using Engine.Gallery;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using SDL;
using static SDL.SDL3;

namespace Bench.UI;

/// <summary>Shared set-up of the UI benchmarks: the desktop host on a given SDL video driver, with the UI kit installed.</summary>
internal static class BenchHosts
{
    public static string DataDir { get; } = Path.Combine(Path.GetTempPath(), "zonkbox-bench-ui");

    /// <summary>The SDL video driver to use: the one asked for ("-" or nothing: X11 when a display is set, else offscreen).</summary>
    public static string? VideoDriver(string[] args)
    {
        string? asked = args.Length > 0 && args[0] != "-" ? args[0] : null;
        if (asked != null)
        {
            return asked;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        Console.WriteLine("no DISPLAY: using SDL's offscreen video driver (run under xvfb-run for a real window system)");
        return "offscreen";
    }

    /// <summary>A desktop host with the gallery registered; null (with a message) when no window opens.</summary>
    public static DesktopHost? Desktop(string? videoDriver, string? audioDriver = null, int width = 540, int height = 960)
    {
        Log.WriteToStderr = false;
        var options = new EngineOptions { DataDir = DataDir, Width = width, Height = height, VideoDriver = videoDriver };
        try
        {
            var host = new DesktopHost(options);
            UiSystem ui = UiSystem.Current;
            host.Runtime.Renderer = ui.Renderer;
            // SDL's dummy driver unless one is asked for: a missing sound card must not leave the silent fallback's figures.
            AudioSystem.Open(host.Runtime, null, new SdlAudioOptions { Driver = audioDriver ?? Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy" });
            GalleryScene.Register();
            return host;
        }
        catch (Exception e)
        {
            Console.WriteLine($"no window: {e.Message} (try: SDL video driver \"offscreen\")");
            return null;
        }
    }

    /// <summary>Quits the host's loop after a real-time delay, from another thread.</summary>
    public static void QuitAfter(EngineRuntime runtime, TimeSpan delay)
    {
        var t = new Thread(() =>
        {
            Thread.Sleep(delay);
            runtime.MainQueue.Post(_ => global::Engine.Platform.App.Quit(), null);
        }) { IsBackground = true };
        t.Start();
    }

    /// <summary>Pushes a left-button press or release into SDL's queue, as the window system would.</summary>
    public static unsafe void PushMouseButton(IntPtr windowHandle, bool down, float x, float y)
    {
        var e = new SDL_Event();
        e.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        e.button.windowID = SDL_GetWindowID((SDL_Window*)windowHandle);
        e.button.button = 1;
        e.button.down = down;
        e.button.clicks = 1;
        e.button.x = x;
        e.button.y = y;
        SDL_PushEvent(&e);
    }

    /// <summary>Pushes a quit request into SDL's queue, which ends the host's loop.</summary>
    public static unsafe void PushQuit()
    {
        var quit = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_QUIT };
        SDL_PushEvent(&quit);
    }

    public static TimeSpan Cpu() => Process.GetCurrentProcess().TotalProcessorTime;

    public static double Percentile(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>Asks for a redraw every frame, so every frame is drawn in full.</summary>
    internal sealed class RedrawEveryFrame : Component
    {
        protected override void Update() => Redraw.Request();
    }
}
