using Engine.Launch;
using Zonkbox.Core;
using Zonkbox.Scenes;

namespace Zonkbox;

public static class Program
{
    /// <summary>Frames a headless run without --frames shows: the start-up and a moment of the main scene.</summary>
    private const int DefaultHeadlessFrames = 432;

    public static int Main(string[] args)
    {
        if (args.Contains("--version"))
        {
            Console.WriteLine("Zonkbox 1");
            return 0;
        }
        int screenshots = Array.IndexOf(args, "--screenshots");
        if (screenshots >= 0)
        {
            if (screenshots + 1 >= args.Length)
            {
                Console.Error.WriteLine("Command line: --screenshots needs a folder");
                return 2;
            }
            // The tour takes the window size of the command line (--size WxH), nothing else of it.
            var engine = Engine.Hosting.EngineOptions.Parse(args);
            if (engine.Problems.Count > 0)
            {
                Console.Error.WriteLine("Command line: " + string.Join("; ", engine.Problems));
                return 2;
            }
            return ScreenshotTour.Run(args[screenshots + 1], width: engine.Width, height: engine.Height);
        }
        if (CatalogCommands.TryRun(args, out int catalogExit))
        {
            return catalogExit;
        }
        var rest = new List<string>();
        var problems = new List<string>();
        AppConfig config = AppArguments.Parse(args, rest, problems);
        if (problems.Count > 0)
        {
            foreach (string problem in problems)
            {
                Console.Error.WriteLine("Command line: " + problem);
            }
            return 2;
        }
        // --scene gallery starts the engine's widget gallery instead.
        return EngineApp.Run(rest.ToArray(), SceneNames.SPLASH, _ => AppSetup.Configure(config), options =>
        {
            AppIdentity.Apply(options);
            if (options.Headless && options.Frames == null)
            {
                options.Frames = DefaultHeadlessFrames;
            }
        });
    }
}
