using Engine.Hosting;

namespace Engine.Launch;

/// <summary>
/// The launcher's command line: the engine's own options (--data-dir, --headless, --frames, --size,
/// --screenshot, --video-driver) plus --script FILE, --audio-capture FILE and --scene NAME. What is
/// left stays in <see cref="EngineOptions.AppArguments"/>.
/// </summary>
public sealed class LaunchOptions
{
    private LaunchOptions(EngineOptions engine) => Engine = engine;

    public EngineOptions Engine { get; }

    /// <summary>--script FILE: an automation script to run.</summary>
    public string? ScriptPath { get; private set; }

    /// <summary>--audio-capture FILE: raw F32LE 48 kHz stereo of everything mixed (headless).</summary>
    public string? AudioCapturePath { get; private set; }

    /// <summary>--scene NAME: the scene to start with instead of the app's first scene.</summary>
    public string? Scene { get; private set; }

    /// <summary>Options given without their value.</summary>
    public List<string> Problems { get; } = new();

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var lo = new LaunchOptions(EngineOptions.Parse(args));
        List<string> rest = lo.Engine.AppArguments;
        var kept = new List<string>();
        for (int i = 0; i < rest.Count; i++)
        {
            string a = rest[i];
            string? Next()
            {
                if (i + 1 < rest.Count && !rest[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return rest[++i];
                }
                lo.Problems.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "--script":
                    lo.ScriptPath = Next() ?? lo.ScriptPath;
                    break;
                case "--audio-capture":
                    lo.AudioCapturePath = Next() ?? lo.AudioCapturePath;
                    break;
                case "--scene":
                    lo.Scene = Next() ?? lo.Scene;
                    break;
                default:
                    kept.Add(a);
                    break;
            }
        }
        rest.Clear();
        rest.AddRange(kept);
        return lo;
    }
}
