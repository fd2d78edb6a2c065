using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Engine.Launch;

namespace Zonkbox;

/// <summary>
/// The whole command line of the app: the engine's options and the app's own, parsed once. An
/// unknown option or a value that cannot be used is an error (exit code 2) before anything starts;
/// --help lists every option.
/// </summary>
public sealed class AppCommandLine
{
    public AppCommandLine()
    {
        Root = new RootCommand("Zonkbox: prank sounds and fake calls.");
        // Our own --version prints the version code beside the version.
        foreach (Option option in Root.Options.Where(o => o is VersionOption).ToList())
        {
            Root.Options.Remove(option);
        }
        Engine.AddTo(Root);
        foreach (Option option in (Option[])[Ads, Backend, Screenshots, Catalog, ExportSounds, Events, OpenedByNotification, NotifyDue, Version])
        {
            Root.Options.Add(option);
        }
        Root.Validators.Add(OneToolAtATime);
    }

    public RootCommand Root { get; }

    public EngineCommandLine Engine { get; } = new();

    // A text option: the parser gives a bool option only the values true and false.
    public Option<string> Ads { get; } = new("--ads")
    {
        Description = "show ads in this run, or not",
        HelpName = "on|off",
        CustomParser = ParseOnOff,
    };

    /// <summary>--ads as given: true for on, false for off, null when it is not given.</summary>
    public bool? ShowAds(ParseResult result) => result.GetValue(Ads) switch
    {
        "on" => true,
        "off" => false,
        _ => null,
    };

    public Option<string> Backend { get; } = new("--backend")
    {
        Description = "the backend's base address for this run (https, or http to a loopback address)",
        HelpName = "URL",
        CustomParser = ParseBackend,
    };

    public Option<string> Screenshots { get; } = EngineCommandLine.PathOption("--screenshots", "DIR",
        "write a PNG of each main screen into DIR");

    public Option<bool> Catalog { get; } = new("--catalog") { Description = "print one tab-separated line per sound" };

    public Option<string> ExportSounds { get; } = EngineCommandLine.PathOption("--export-sounds", "DIR",
        "write every sound as a WAV file into DIR");

    public Option<bool> Events { get; } = new("--events")
    {
        Description = "print what the app reported (analytics and attribution events) from the data folder's event store, then exit; works while the app runs",
    };

    public Option<string> OpenedByNotification { get; } = EngineCommandLine.PathOption("--opened-by-notification", "ID",
        "opened by the reminder notification ID");

    public Option<bool> NotifyDue { get; } = new("--notify-due")
    {
        Description = "show the reminder that is due through the desktop's notification service, then exit (run by the user timer)",
    };

    public Option<bool> Version { get; } = new("--version") { Description = "print the version and its version code" };

    /// <summary>Parses the whole line. Response files ("@FILE") are off: an argument is only ever itself.</summary>
    public ParseResult Parse(IReadOnlyList<string> args) =>
        Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

    /// <summary>The parse errors, one line each.</summary>
    public static IReadOnlyList<string> Messages(ParseResult result) => EngineCommandLine.Messages(result);

    public static bool IsHelp(ParseResult result) => result.Action is HelpAction;

    private void OneToolAtATime(CommandResult result)
    {
        var given = new List<string>();
        if (result.GetResult(Screenshots) != null) given.Add(Screenshots.Name);
        if (result.GetResult(Catalog) != null || result.GetResult(ExportSounds) != null)
        {
            given.Add(result.GetResult(Catalog) != null ? Catalog.Name : ExportSounds.Name);
        }
        if (result.GetResult(Events) != null) given.Add(Events.Name);
        if (result.GetResult(Version) != null) given.Add(Version.Name);
        if (given.Count > 1)
        {
            result.AddError($"{given[0]} and {given[1]} cannot be given together");
        }
    }

    private static string? ParseBackend(ArgumentResult r)
    {
        string value = r.Tokens.Count > 0 ? r.Tokens[0].Value.Trim() : "";
        if (!Quorrel.QuorrelClient.TryBackendUri(value, out _, out string problem))
        {
            r.AddError($"--backend \"{value}\" {problem}");
            return null;
        }
        return value;
    }

    private static string? ParseOnOff(ArgumentResult r)
    {
        string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        string lower = value.ToLowerInvariant();
        if (lower is "on" or "off")
        {
            return lower;
        }
        r.AddError($"--ads expects on or off, not \"{value}\"");
        return null;
    }
}
