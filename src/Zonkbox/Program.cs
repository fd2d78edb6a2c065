using Engine.Hosting;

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
        EngineOptions options = EngineOptions.Parse(args);
        if (options.Headless && options.Frames == null)
        {
            // Nothing quits the placeholder by itself; a headless run shows a couple of seconds of it.
            options.Frames = 288;
        }
        return EngineHost.Run(options, PlaceholderScene.Register, PlaceholderScene.Name);
    }
}
