using Engine.Hosting;
using Engine.Logging;

namespace Zonkbox;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--version"))
        {
            Console.WriteLine("Zonkbox 1");
            return 0;
        }
        var rest = new List<string>();
        var problems = new List<string>();
        AppConfig config = AppArguments.Parse(args, rest, problems);
        EngineOptions options = EngineOptions.Parse(rest);
        if (options.Headless && options.Frames == null)
        {
            // Nothing quits a headless run by itself; show the start-up and a moment of the main scene.
            options.Frames = 432;
        }
        return EngineHost.Run(options, _ =>
        {
            foreach (string problem in problems)
            {
                Log.Warning("Command line: " + problem);
            }
            AppSetup.Configure(config);
        }, SceneNames.SPLASH);
    }
}
