using Engine.Hosting;

namespace Engine.Launch;

/// <summary>What the launcher needs for one run: the engine's options plus the automation script,
/// the audio capture and the first scene. <see cref="EngineCommandLine"/> fills it from the command line.</summary>
public sealed class LaunchOptions
{
    public LaunchOptions(EngineOptions engine) => Engine = engine ?? throw new ArgumentNullException(nameof(engine));

    public EngineOptions Engine { get; }

    /// <summary>--script FILE: an automation script to run.</summary>
    public string? ScriptPath { get; set; }

    /// <summary>--audio-capture FILE: raw F32LE 48 kHz stereo of everything mixed (headless).</summary>
    public string? AudioCapturePath { get; set; }

    /// <summary>--scene NAME: the scene to start with instead of the app's first scene.</summary>
    public string? Scene { get; set; }
}
