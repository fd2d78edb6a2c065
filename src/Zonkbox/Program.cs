using System.CommandLine;
using Engine.Hosting;
using Engine.Launch;
using Engine.Platform;
using Zonkbox.Core;
using Zonkbox.Platform;
using Zonkbox.Scenes;

namespace Zonkbox;

public static class Program
{
    /// <summary>Frames a headless run without --frames shows: the start-up and a moment of the main scene.</summary>
    private const int DefaultHeadlessFrames = 432;

    /// <summary>The exit code of a command line that cannot be used.</summary>
    public const int BadCommandLine = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the app (or one of its tools) for a command line; the tools print to <paramref name="output"/>.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var commandLine = new AppCommandLine();
        ParseResult result = commandLine.Parse(args);
        if (AppCommandLine.IsHelp(result))
        {
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }
        if (result.Errors.Count > 0)
        {
            foreach (string message in AppCommandLine.Messages(result))
            {
                error.WriteLine("Command line: " + message);
            }
            error.WriteLine("Run with --help to see every option.");
            return BadCommandLine;
        }
        if (result.GetValue(commandLine.Version))
        {
            output.WriteLine($"{AppIdentity.Title} {AppVersion.Text} (version code {AppVersion.Code})");
            return 0;
        }

        LaunchOptions launch = commandLine.Engine.Read(result, AppIdentity.Apply(new EngineOptions()));
        EngineOptions options = launch.Engine;
        if (result.GetValue(commandLine.Screenshots) is string screenshots)
        {
            // The tour runs on a temporary data folder of its own; of the engine's options it takes the size.
            return ScreenshotTour.Run(screenshots, new AppConfig { ShowAds = commandLine.ShowAds(result) }, options.Width, options.Height);
        }
        AppPaths paths = AppPaths.Resolve(options.DataDir, options.DataFolderName, options.GetEnvironment);
        if (result.GetValue(commandLine.Events))
        {
            // Read only, and meant to work beside a running app: no lock.
            return EventsCommand.Run(paths.DataPath, output, error);
        }
        bool printCatalog = result.GetValue(commandLine.Catalog);
        string? exportDir = result.GetValue(commandLine.ExportSounds);
        if (printCatalog || exportDir != null)
        {
            // The tools write the sound cache, so they too wait for the folder to be free.
            if (SingleInstance.Claim(paths.DataPath, null, error, out SingleInstance? tool) is int refused)
            {
                return refused;
            }
            using (tool)
            {
                return CatalogCommands.Run(printCatalog, exportDir, paths.CachePath, output, error);
            }
        }

        if (result.GetValue(commandLine.NotifyDue))
        {
            // Runs beside the app (the timer fires whether or not it runs): no lock.
            return NotifyDueCommand.Run(paths.DataPath, new FreedesktopNotifications(null, AppIdentity.Title), NotificationSetup.ClickWait,
                NotifyDueCommand.StartDetached);
        }
        string? notification = result.GetValue(commandLine.OpenedByNotification);
        string[] handOver = notification == null ? [] : [commandLine.OpenedByNotification.Name, notification];
        if (SingleInstance.Claim(paths.DataPath, handOver, error, out SingleInstance? instance) is int stop)
        {
            return stop;
        }
        using (instance)
        {
            var config = new AppConfig
            {
                ShowAds = commandLine.ShowAds(result),
                BackendUrl = result.GetValue(commandLine.Backend),
                OpenedByNotification = notification,
            };
            // The window opens in the splash's colour rather than black while the first scene is built.
            options.FirstFrameColor = SplashScene.Background;
            if (options.Headless && options.Frames == null)
            {
                options.Frames = DefaultHeadlessFrames;
            }
            // --scene gallery starts the engine's widget gallery instead.
            bool startsApp = launch.Scene is null or SceneNames.SPLASH;
            using var quitting = new CancellationTokenSource();
            try
            {
                return EngineApp.Run(launch, SceneNames.SPLASH, _ =>
                {
                    AppSetup.Configure(config);
                    if (startsApp)
                    {
                        // A cold render takes about as long as the splash's fixed waits: run them side by side.
                        CatalogSetup.BeginLibraryLoad(quitting.Token);
                        StartupTrim.Schedule(quitting.Token);
                    }
                    instance!.Listen();
                });
            }
            finally
            {
                quitting.Cancel();
            }
        }
    }
}
