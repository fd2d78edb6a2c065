using Engine.Launch;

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
        // --scene gallery starts the engine's widget gallery instead.
        return EngineApp.Run(args, PlaceholderScene.Name, PlaceholderScene.Register, options =>
        {
            if (options.Headless && options.Frames == null)
            {
                // Nothing quits the placeholder by itself; a headless run shows a couple of seconds of it.
                options.Frames = 288;
            }
        });
    }
}
