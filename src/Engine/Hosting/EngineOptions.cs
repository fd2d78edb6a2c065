using System.Globalization;

namespace Engine.Hosting;

/// <summary>
/// Start-up options of the engine. <see cref="Parse"/> reads the engine's own command-line options
/// and keeps everything else, in order, in <see cref="AppArguments"/>.
/// </summary>
public sealed class EngineOptions
{
    /// <summary>--data-dir DIR: the private data folder (default: XDG data home / <see cref="DataFolderName"/>).</summary>
    public string? DataDir { get; set; }

    /// <summary>--headless: no window, virtual time.</summary>
    public bool Headless { get; set; }

    /// <summary>--frames N: run this many frames, then quit (mostly for headless runs).</summary>
    public int? Frames { get; set; }

    /// <summary>--size WxH: window (or offscreen surface) size in logical pixels.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>--screenshot FILE: write a PNG of the last frame at exit.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>--video-driver NAME: SDL video driver for the desktop host (e.g. "offscreen"); null: SDL's choice.</summary>
    public string? VideoDriver { get; set; }

    // The identity defaults are neutral placeholders: the engine knows no app, and the app fills them in.

    /// <summary>The window title and the name the desktop shows for the app.</summary>
    public string Title { get; set; } = "App";

    public string PackageId { get; set; } = "app";

    public int VersionCode { get; set; } = 1;

    /// <summary>The folder name under the XDG data and cache homes when no --data-dir is given.</summary>
    public string DataFolderName { get; set; } = "app";

    /// <summary>The log file's name in the data folder's "logs" folder (rotated copies are NAME.1.EXT, …).</summary>
    public string LogFileName { get; set; } = "app.log";

    /// <summary>Environment lookup (tests give their own).</summary>
    public Func<string, string?> GetEnvironment { get; set; } = Environment.GetEnvironmentVariable;

    /// <summary>Overrides the network check (tests; null: look at the interfaces).</summary>
    public Func<bool>? NetworkProbe { get; set; }

    /// <summary>Opens links; null: xdg-open on the desktop, a logged no-op on the headless host.</summary>
    public Action<string>? UrlOpener { get; set; }

    public List<string> AppArguments { get; } = new();

    /// <summary>Problems met while parsing (an option without its value); the host logs them.</summary>
    public List<string> Problems { get; } = new();

    public static EngineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new EngineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count)
                {
                    return args[++i];
                }
                o.Problems.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Next() ?? o.DataDir;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    string? f = Next();
                    if (f != null)
                    {
                        if (int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0)
                        {
                            o.Frames = n;
                        }
                        else
                        {
                            o.Problems.Add($"--frames expects a whole number, not \"{f}\"");
                        }
                    }
                    break;
                case "--size":
                    string? s = Next();
                    if (s != null)
                    {
                        string[] parts = s.Split('x', 'X');
                        if (parts.Length == 2 &&
                            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
                            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
                            w is > 0 and <= 16384 && h is > 0 and <= 16384)
                        {
                            o.Width = w;
                            o.Height = h;
                        }
                        else
                        {
                            o.Problems.Add($"--size expects WIDTHxHEIGHT, not \"{s}\"");
                        }
                    }
                    break;
                case "--video-driver":
                    o.VideoDriver = Next() ?? o.VideoDriver;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next() ?? o.ScreenshotPath;
                    break;
                default:
                    o.AppArguments.Add(a);
                    break;
            }
        }
        return o;
    }
}
