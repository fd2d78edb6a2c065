using Zonkbox.Core;
namespace Zonkbox;

/// <summary>The app's own command-line options (the engine and the launcher read theirs).</summary>
public static class AppArguments
{
    /// <summary>Reads "--ads on|off" from <paramref name="args"/>; every other argument is kept, in
    /// order, in <paramref name="rest"/>. A bad or missing value is reported in <paramref name="problems"/>.</summary>
    public static AppConfig Parse(IReadOnlyList<string> args, List<string> rest, List<string> problems)
    {
        bool? ads = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != "--ads")
            {
                rest.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Count)
            {
                problems.Add("--ads needs a value: on or off");
                continue;
            }
            string value = args[++i];
            switch (value.ToLowerInvariant())
            {
                case "on":
                    ads = true;
                    break;
                case "off":
                    ads = false;
                    break;
                default:
                    problems.Add($"--ads expects on or off, not \"{value}\"");
                    break;
            }
        }
        return new AppConfig { ShowAds = ads };
    }
}
