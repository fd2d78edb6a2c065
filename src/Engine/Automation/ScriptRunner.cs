/*
 * Plays a parsed script as a state machine that OnFrame advances. Each command becomes an iterator
 * from Run, kept in _step across frames: yielding true hands control back until the next frame,
 * and running to its end moves _index to the next command within the same frame. Steps queue input
 * and app events on the runtime and find their targets through TargetResolver at the moment they
 * run. A ScriptException thrown inside a step ends the script through Finish; other exceptions
 * leave OnFrame. Once Finished is set, further calls do nothing.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Platform;
using Engine.UI;

namespace Engine.Automation;

/// <summary>
/// Runs an automation script against a live run, one step per frame or more: input is injected as
/// real events (so presses go through hit-testing at the target's centre), waits follow the host's
/// clock (virtual and as fast as possible on the headless host). A failing step logs
/// "FILE:LINE: what was not found" and quits with exit code 1; the end of the script quits with 0.
/// </summary>
public sealed class ScriptRunner : IFrameService
{
    /// <summary>How long waitfor waits without a time of its own.</summary>
    public const double DefaultWaitForSeconds = 10;

    private const int DragFrames = 10;

    private readonly EngineRuntime _runtime;
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly Func<string, bool> _screenshot;
    /// <summary>
    /// The command that is running or, while _step is null, the next to start.
    /// </summary>
    private int _index;
    private IEnumerator<bool>? _step;
    /// <summary>
    /// Where the last press went down, kept for a release whose target can no longer be found.
    /// </summary>
    private Vector2? _pressedAt;

    /// <param name="screenshot">Writes the current frame as PNG; false when it could not.</param>
    public ScriptRunner(EngineRuntime runtime, IReadOnlyList<ScriptCommand> commands, Func<string, bool> screenshot)
    {
        _runtime = runtime;
        _commands = commands;
        _screenshot = screenshot;
    }

    /// <summary>
    /// Set by Finish and directly by the quit command; it is not reset, so a runner plays its
    /// script once.
    /// </summary>
    public bool Finished { get; private set; }

    public bool Failed { get; private set; }

    public string? FailureMessage { get; private set; }

    /// <summary>When true (the default) the end of the script quits the app.</summary>
    public bool QuitAtEnd { get; set; } = true;

    // A finished script (one that does not quit the app) no longer keeps the host awake.
    public bool HasPendingWork => !Finished;

    public void OnFrame(in FrameInfo frame)
    {
        if (Finished)
        {
            return;
        }
        try
        {
            // Several instant steps may run in one frame; a step that waits resumes next frame.
            for (int guard = 0; guard < 1000 && !Finished; guard++)
            {
                if (_step == null)
                {
                    if (_index >= _commands.Count)
                    {
                        Finish(null);
                        return;
                    }
                    // Run is lazy: its body starts at the first MoveNext below, inside this try,
                    // so a target that is not found is caught here.
                    _step = Run(_commands[_index]).GetEnumerator();
                }
                if (_step.MoveNext())
                {
                    if (_step.Current)
                    {
                        return;
                    }
                    continue;
                }
                _step = null;
                _index++;
            }
        }
        catch (ScriptException e)
        {
            Finish(e.Message);
        }
    }

    /// <summary>
    /// Null means the end of the script was reached. A failure quits with 1 whatever QuitAtEnd
    /// says.
    /// </summary>
    private void Finish(string? failure)
    {
        Finished = true;
        _step = null;
        if (failure != null)
        {
            Failed = true;
            FailureMessage = failure;
            Log.Error("Script failed: " + failure);
            App.Quit(1);
        }
        else
        {
            Log.Info($"Script done: {_commands.Count} commands");
            if (QuitAtEnd)
            {
                App.Quit(0);
            }
        }
    }

    /// <summary>The steps of one command; yielding true waits for the next frame.</summary>
    private IEnumerable<bool> Run(ScriptCommand c)
    {
        switch (c.Name)
        {
            case "wait":
            {
                double end = _runtime.Clock.Now + Seconds(c, 0);
                // The tolerance absorbs rounding in the clock: after wait 1, a time of
                // 0.9999999999999999 counts as one second instead of costing another frame. With
                // wait 0 the loop is skipped and the next command runs in the same frame.
                while (_runtime.Clock.Now < end - 1e-9)
                {
                    yield return true;
                }
                break;
            }
            case "click":
            {
                Vector2 at = Locate(c);
                Inject(new PointerEvent(PointerPhase.Down, at));
                yield return true;
                // The release uses the point found before the press, even if the element has moved
                // since.
                Inject(new PointerEvent(PointerPhase.Up, at));
                // Waiting here gives the app a frame to react before the next command looks at the
                // screen.
                yield return true;
                break;
            }
            case "press":
            {
                Vector2 at = Locate(c);
                _pressedAt = at;
                Inject(new PointerEvent(PointerPhase.Down, at));
                yield return true;
                break;
            }
            case "release":
            {
                VisibleElement? e = TargetResolver.Resolve(c.Args[0]);
                Vector2 at;
                if (e != null)
                {
                    at = TargetResolver.ClampToScreen(e.Value.screenCentre);
                }
                else if (_pressedAt is { } pressed)
                {
                    // The pressed element may have shrunk away meanwhile: let go where the press was.
                    at = pressed;
                }
                else
                {
                    throw NotFound(c);
                }
                // Forgotten after one use, so another release without a visible target fails
                // unless a new press came first.
                _pressedAt = null;
                Inject(new PointerEvent(PointerPhase.Up, at));
                yield return true;
                break;
            }
            case "drag":
            {
                VisibleElement e = Find(c);
                Vector2 from = TargetResolver.ClampToScreen(e.screenCentre);
                float scale = TargetResolver.ScaleAt(e);
                // DX and DY are canvas units, while events use screen points. With a scale of 2,
                // drag "Knob" 100 0 covers 200 points, 20 in each of the 10 moves.
                var delta = new Vector2(
                    (float)ScriptParser.Number(c.Args[1], c.Where, "drag TARGET DX DY", true),
                    (float)ScriptParser.Number(c.Args[2], c.Where, "drag TARGET DX DY", true)) * scale;
                Inject(new PointerEvent(PointerPhase.Down, from));
                yield return true;
                // Counting from 1 to DragFrames makes the last move land on the full distance, the
                // same point as the release. The whole drag takes 12 frames: press, ten moves,
                // release.
                for (int i = 1; i <= DragFrames; i++)
                {
                    Inject(new PointerEvent(PointerPhase.Move, from + delta * i / DragFrames));
                    yield return true;
                }
                Inject(new PointerEvent(PointerPhase.Up, from + delta));
                yield return true;
                break;
            }
            case "type":
                // The whole text goes out as one event, and nothing is focused first, so the
                // script must have chosen the field before.
                Inject(new TextInputEvent(c.Args[0]));
                yield return true;
                break;
            case "key":
            {
                // The result is not tested because ScriptParser.Check has already accepted the
                // name with the same method.
                KeyNames.TryParse(c.Args[0], out KeyCode key, out KeyModifiers mods);
                Inject(new KeyEvent(true, key, mods));
                yield return true;
                Inject(new KeyEvent(false, key, mods));
                yield return true;
                break;
            }
            case "waitfor":
            {
                double end = _runtime.Clock.Now + Seconds(c, 1, DefaultWaitForSeconds);
                // The target is looked up before the time is compared, so a match on the very
                // frame of the deadline still succeeds. A time of 0 means one look and then
                // failure.
                while (TargetResolver.Resolve(c.Args[0]) == null)
                {
                    if (_runtime.Clock.Now >= end - 1e-9)
                    {
                        throw new ScriptException($"{c.Where}: waitfor \"{c.Args[0]}\": nothing visible matched within {Seconds(c, 1, DefaultWaitForSeconds):0.###} s; {TargetResolver.DescribeVisibleTexts()}");
                    }
                    yield return true;
                }
                break;
            }
            case "expect":
                // Called only for its exception. Nothing is yielded, so the next command follows
                // in the same frame.
                Find(c);
                break;
            case "expectnot":
                if (TargetResolver.Resolve(c.Args[0]) != null)
                {
                    throw new ScriptException($"{c.Where}: expectnot \"{c.Args[0]}\": it is visible");
                }
                break;
            case "screenshot":
            {
                // A relative name is resolved against the current directory of the process.
                string path = Path.GetFullPath(c.Args[0]);
                if (!_screenshot(path))
                {
                    throw new ScriptException($"{c.Where}: screenshot \"{c.Args[0]}\" could not be written");
                }
                break;
            }
            case "background":
                // Focus goes before the pause, and foreground undoes them in reverse order. Both
                // events are queued in one frame.
                _runtime.EnqueueAppEvent(AppEvent.Focus(false));
                _runtime.EnqueueAppEvent(AppEvent.Paused(true));
                yield return true;
                break;
            case "foreground":
                _runtime.EnqueueAppEvent(AppEvent.Paused(false));
                _runtime.EnqueueAppEvent(AppEvent.Focus(true));
                yield return true;
                break;
            case "quit":
                // Set before the yield so that the next OnFrame returns at once and later commands
                // do not run. This path skips Finish, so it quits even when QuitAtEnd is false.
                Finished = true;
                Log.Info($"Script quits at {c.Where}");
                App.Quit(0);
                yield return true;
                break;
        }
    }

    private void Inject(InputEvent e) => _runtime.EnqueueInput(e);

    /// <summary>
    /// The centre of a partly visible element can lie off screen. In a window 800 wide, x = 830
    /// becomes 799 and -20 becomes 0.
    /// </summary>
    private Vector2 Locate(ScriptCommand c) => TargetResolver.ClampToScreen(Find(c).screenCentre);

    private static VisibleElement Find(ScriptCommand c) => TargetResolver.Resolve(c.Args[0]) ?? throw NotFound(c);

    /// <summary>
    /// Builds the exception without throwing it, so it can stand after ?? and throw. The visible
    /// labels are added to help spot a misspelt target.
    /// </summary>
    private static ScriptException NotFound(ScriptCommand c)
    {
        string what = c.Args[0].StartsWith('#') ? $"no visible object is named \"{c.Args[0][1..]}\"" : $"no visible label shows \"{c.Args[0]}\"";
        return new ScriptException($"{c.Where}: {c.Name} \"{c.Args[0]}\": {what}; {TargetResolver.DescribeVisibleTexts()}");
    }

    /// <summary>
    /// The fallback applies only when the argument was left out, as in waitfor "OK", which then
    /// gets 10 seconds.
    /// </summary>
    private static double Seconds(ScriptCommand c, int index, double fallback = 0) =>
        index < c.Args.Count ? ScriptParser.Number(c.Args[index], c.Where, c.Name + " SECONDS", false) : fallback;
}
