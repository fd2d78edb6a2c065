using System.CommandLine;
using Engine.AudioComponents;
using Engine.Automation;
using Engine.Gallery;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;

namespace Engine.Launch;

/// <summary>
/// Starts an app on the engine: reads the command line, chooses the host (a desktop window, or
/// headless with --headless), installs the UI (renderer, input, text input and clipboard), opens the
/// audio device, registers the widget gallery ("gallery") and the app's scenes, loads the first scene
/// (or --scene NAME) and runs, with an automation script when --script is given. Returns the exit code.
/// </summary>
public static class EngineApp
{
    /// <summary>
    /// For an app without options of its own: parses the engine's command line (--help lists it;
    /// an unknown option or a bad value is a message and exit code 2), then runs.
    /// </summary>
    /// <param name="args">The command line.</param>
    /// <param name="firstScene">The scene to start with unless --scene names another.</param>
    /// <param name="registerScenes">Registers the app's scenes, resources and services once the engine exists.</param>
    /// <param name="configure">Adjusts the parsed options before the host starts (app defaults and identity).</param>
    public static int Run(string[] args, string firstScene, Action<EngineRuntime>? registerScenes = null, Action<EngineOptions>? configure = null)
    {
        var commandLine = new EngineCommandLine();
        var root = new RootCommand("Runs an app on the engine.");
        commandLine.AddTo(root);
        ParseResult result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            return result.Invoke();
        }
        if (result.Errors.Count > 0)
        {
            foreach (string message in EngineCommandLine.Messages(result))
            {
                Console.Error.WriteLine($"Command line: {message}");
            }
            return 2;
        }
        LaunchOptions launch = commandLine.Read(result);
        configure?.Invoke(launch.Engine);
        return Run(launch, firstScene, registerScenes);
    }

    /// <summary>Runs with options the app has parsed (its root command includes <see cref="EngineCommandLine"/>).</summary>
    public static int Run(LaunchOptions launch, string firstScene, Action<EngineRuntime>? registerScenes = null)
    {
        ArgumentNullException.ThrowIfNull(launch);
        List<ScriptCommand>? script = null;
        if (launch.ScriptPath != null)
        {
            try
            {
                script = ScriptParser.ParseFile(launch.ScriptPath);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine("Script not run: " + e.Message);
                return 1;
            }
        }
        string scene = launch.Scene ?? firstScene;
        return launch.Engine.Headless
            ? RunHeadless(launch, script, scene, registerScenes)
            : RunDesktop(launch, script, scene, registerScenes);
    }

    private static int RunHeadless(LaunchOptions launch, List<ScriptCommand>? script, string scene, Action<EngineRuntime>? registerScenes)
    {
        EngineOptions options = launch.Engine;
        using var host = new HeadlessHost(options);
        using var signals = new QuitSignals(host.Runtime);
        // Frames are drawn only for screenshots: a headless run goes as fast as the machine allows.
        host.RenderFrames = false;
        if (!Setup(host.Runtime, launch, script, scene, registerScenes, host.Screenshot, out ScriptRunner? runner))
        {
            return 2;
        }
        host.Start(scene);
        int frames = 0;
        while (!host.Runtime.QuitRequested)
        {
            if (options.Frames is int limit && frames >= limit && (runner == null || runner.Finished))
            {
                break;
            }
            host.Step();
            frames++;
        }
        if (options.ScreenshotPath != null)
        {
            host.Screenshot(options.ScreenshotPath);
        }
        host.Runtime.SendQuitting();
        return ExitCode(host.Runtime, runner);
    }

    private static int RunDesktop(LaunchOptions launch, List<ScriptCommand>? script, string scene, Action<EngineRuntime>? registerScenes)
    {
        DesktopHost desktop;
        try
        {
            desktop = new DesktopHost(launch.Engine);
        }
        catch (Exception e)
        {
            Log.Error($"{e.Message}. Without a display, run with --headless.");
            return 1;
        }
        using (desktop)
        using (new QuitSignals(desktop.Runtime))
        {
            var textInput = new SdlTextInputHost(desktop.WindowHandle);
            // Text input is on only while a field has the focus.
            textInput.StopTextInput();
            if (!Setup(desktop.Runtime, launch, script, scene, registerScenes, desktop.Screenshot, out ScriptRunner? runner))
            {
                return 2;
            }
            UiSystem.Current.TextInput = textInput;
            UiSystem.Current.Clipboard = new SdlClipboard();
            int code = desktop.Run(scene);
            return runner is { Failed: true } ? Math.Max(1, code) : code;
        }
    }

    private static bool Setup(EngineRuntime runtime, LaunchOptions launch, List<ScriptCommand>? script, string scene,
        Action<EngineRuntime>? registerScenes, Func<string, bool> screenshot, out ScriptRunner? runner)
    {
        runner = null;
        MediaLog.Warn = static m => Log.Warning(m);
        UiSystem ui = UiSystem.Current;
        AudioSystem.Open(runtime, launch.AudioCapturePath, null);
        GalleryScene.Register();
        registerScenes?.Invoke(runtime);
        if (!SceneLoader.IsRegistered(scene))
        {
            Log.Error($"Unknown scene \"{scene}\" (given with --scene)");
            return false;
        }
        // The gallery is drawn by the UI kit whatever renderer the app installed for its own scenes.
        if (scene == GalleryScene.Name || runtime.Renderer == null)
        {
            runtime.Renderer = ui.Renderer;
        }
        if (script != null)
        {
            runner = new ScriptRunner(runtime, script, screenshot);
            runtime.AddService(runner);
            Log.Info($"Running script {launch.ScriptPath} ({script.Count} commands)");
        }
        return true;
    }

    private static int ExitCode(EngineRuntime runtime, ScriptRunner? runner)
    {
        if (runner is { Failed: true })
        {
            return 1;
        }
        return runtime.App.ExitCode;
    }
}
