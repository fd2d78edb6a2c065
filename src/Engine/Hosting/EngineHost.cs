using Engine.Logging;

namespace Engine.Hosting;

/// <summary>Runs an app on the host its options choose (desktop window, or headless with --headless).</summary>
public static class EngineHost
{
    /// <summary>
    /// Creates the host, lets <paramref name="setup"/> register scenes, resources and services,
    /// builds <paramref name="firstScene"/> and runs until the app quits (headless: for --frames N,
    /// or until quit). Returns the process exit code.
    /// </summary>
    public static int Run(EngineOptions options, Action<EngineRuntime> setup, string firstScene)
    {
        if (options.Headless)
        {
            using var host = new HeadlessHost(options);
            setup(host.Runtime);
            host.Start(firstScene);
            if (options.Frames is int frames)
            {
                host.Step(frames);
            }
            else
            {
                while (!host.Runtime.QuitRequested)
                {
                    host.Step();
                }
            }
            if (options.ScreenshotPath != null)
            {
                host.Screenshot(options.ScreenshotPath);
            }
            host.Runtime.SendQuitting();
            return host.Runtime.App.ExitCode;
        }
        DesktopHost desktop;
        try
        {
            desktop = new DesktopHost(options);
        }
        catch (Exception e)
        {
            Log.Error($"{e.Message}. Without a display, run with --headless.");
            return 1;
        }
        using (desktop)
        {
            setup(desktop.Runtime);
            return desktop.Run(firstScene);
        }
    }
}
