using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine.Hosting;

namespace Engine.Launch;

/// <summary>
/// The engine's command-line options as parser symbols. An app adds them to its own root command
/// (<see cref="AddTo"/>) beside its options, parses the whole line once, and reads the engine's part
/// back with <see cref="Read"/>. A value the engine cannot use is a parse error, not a warning.
/// </summary>
public sealed class EngineCommandLine
{
    /// <summary>The largest window or surface side, in logical pixels.</summary>
    public const int MaxSide = 8192;

    public Option<string> DataDir { get; } = PathOption("--data-dir", "DIR", "keep player file, settings, logs, cache in DIR");

    public Option<bool> Headless { get; } = new("--headless") { Description = "run without a window, on a virtual clock" };

    public Option<int?> Frames { get; } = new("--frames")
    {
        Description = "stop after N frames",
        HelpName = "N",
        CustomParser = ParseFrames,
    };

    public Option<(int Width, int Height)?> Size { get; } = new("--size")
    {
        Description = $"window size in logical pixels (1..{MaxSide} each)",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    public Option<string> Screenshot { get; } = PathOption("--screenshot", "FILE", "write a PNG of the last frame at exit");

    public Option<string> VideoDriver { get; } = PathOption("--video-driver", "NAME", "the SDL video driver (e.g. offscreen)");

    public Option<string> Script { get; } = PathOption("--script", "FILE", "drive the run with an automation script");

    public Option<string> AudioCapture { get; } = PathOption("--audio-capture", "FILE", "headless: write the mix as raw 48 kHz floats");

    public Option<string> Scene { get; } = PathOption("--scene", "NAME", "start with this scene (gallery: the widgets)");

    public IReadOnlyList<Option> Options => [DataDir, Headless, Frames, Size, Screenshot, VideoDriver, Script, AudioCapture, Scene];

    public void AddTo(Command command)
    {
        ArgumentNullException.ThrowIfNull(command);
        foreach (Option option in Options)
        {
            command.Options.Add(option);
        }
    }

    /// <summary>The engine's part of a parse without errors, written over <paramref name="options"/> (the app's identity stays).</summary>
    public LaunchOptions Read(ParseResult result, EngineOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(result);
        options ??= new EngineOptions();
        options.DataDir = result.GetValue(DataDir) ?? options.DataDir;
        options.Headless |= result.GetValue(Headless);
        options.Frames = result.GetValue(Frames) ?? options.Frames;
        if (result.GetValue(Size) is (int w, int h))
        {
            options.Width = w;
            options.Height = h;
        }
        options.ScreenshotPath = result.GetValue(Screenshot) ?? options.ScreenshotPath;
        options.VideoDriver = result.GetValue(VideoDriver) ?? options.VideoDriver;
        return new LaunchOptions(options)
        {
            ScriptPath = result.GetValue(Script),
            AudioCapturePath = result.GetValue(AudioCapture),
            Scene = result.GetValue(Scene),
        };
    }

    /// <summary>The parse errors as one line each, ready for the terminal.</summary>
    public static IReadOnlyList<string> Messages(ParseResult result) =>
        result.Errors.Select(e => e.Message).Distinct().ToList();

    /// <summary>An option with one value that may not be empty or blank (an empty folder would silently mean the default one)
    /// nor look like an option.</summary>
    public static Option<string> PathOption(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (string.IsNullOrWhiteSpace(value))
            {
                r.AddError($"{name} needs a {helpName}, not an empty value");
                return null;
            }
            // "--data-dir --headless" is a forgotten value, not a folder named "--headless".
            if (value.Length > 1 && value[0] == '-')
            {
                r.AddError($"{name} needs a {helpName}, not the option \"{value}\" (a name that begins with - is written ./{value})");
                return null;
            }
            return value;
        },
    };

    private static int? ParseFrames(ArgumentResult r)
    {
        string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            return n;
        }
        r.AddError($"--frames expects a whole number, not \"{value}\"");
        return null;
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        string value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        string[] parts = value.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
            w is > 0 and <= MaxSide && h is > 0 and <= MaxSide)
        {
            return (w, h);
        }
        r.AddError($"--size expects WIDTHxHEIGHT with each side from 1 to {MaxSide}, not \"{value}\"");
        return null;
    }
}
