namespace Zonkbox.UI;

/// <summary>The three full-screen panels of the main scene.</summary>
public enum AppScreen
{
    Home,
    Sounds,
    Play,
}

/// <summary>What the switch asks of the panels; each callback runs once, when the motion has ended.</summary>
public interface IScreenPanels
{
    bool IsActive(AppScreen screen);

    void Show(AppScreen screen, Action shown);

    void Hide(AppScreen screen, Action hidden);
}

/// <summary>
/// The one rule for moving between the screens, and for changing the home screen's page. One move
/// runs at a time: the screens on view hide, then the next one shows, and a page change runs as a
/// move of its own. A request that comes while a move runs waits and starts when that move has
/// ended; a newer request takes the place of one still waiting. A page change never moves a panel:
/// asked for while the home screen is leaving, it waits for the home screen's next show. A request for the screen the last
/// accepted request already leads to is refused, so a double tap is one move (and its caller
/// counts one click). However taps, keys and tab changes fall, once the motion settles exactly one
/// screen is active, and it is the one the last accepted request asked for.
/// </summary>
public sealed class ScreenSwitch
{
    private static readonly AppScreen[] Screens = Enum.GetValues<AppScreen>();

    private readonly IScreenPanels _panels;
    private Request? _waiting;
    private bool _moving;

    public ScreenSwitch(IScreenPanels panels) => _panels = panels;

    /// <summary>The screen on view once the running move (if any) has ended.</summary>
    public AppScreen Current { get; private set; } = AppScreen.Home;

    /// <summary>Where the last accepted request leads.</summary>
    public AppScreen Target { get; private set; } = AppScreen.Home;

    public bool Accepts(AppScreen to) => to != Target;

    /// <summary>Shows the first screen; requests meanwhile wait for it.</summary>
    public void Start(AppScreen first)
    {
        Current = Target = first;
        _moving = true;
        _panels.Show(first, Once(() => Done(first)));
    }

    /// <summary>
    /// Asks for a screen; false (and nothing happens) when that is already where things are going.
    /// <paramref name="prepare"/> runs when the move starts, before anything hides.
    /// </summary>
    public bool Go(AppScreen to, Action? prepare = null)
    {
        if (!Accepts(to))
        {
            return false;
        }
        Enqueue(new Request(to, prepare, null));
        return true;
    }

    /// <summary>
    /// A new page of the home screen, which moves no panel. With the home screen where things are
    /// going, <paramref name="change"/> runs as a move (now, or when the running one ends) and calls
    /// its argument when done. Otherwise (the home screen leaving, or a move to it waiting) nothing
    /// is queued and false comes back: the home screen brings its selected page along when it shows.
    /// </summary>
    public bool ChangePage(Action<Action> change)
    {
        if (Target != AppScreen.Home || _waiting is { PageChange: null })
        {
            return false;
        }
        Enqueue(new Request(AppScreen.Home, null, change));
        return true;
    }

    private void Enqueue(Request request)
    {
        Target = request.To;
        _waiting = request;
        if (!_moving)
        {
            Next();
        }
    }

    private void Next()
    {
        if (_waiting is not { } request)
        {
            return;
        }
        _waiting = null;
        Run(request);
    }

    private void Run(Request request)
    {
        _moving = true;
        request.Prepare?.Invoke();
        AppScreen to = request.To;
        if (request.PageChange != null)
        {
            if (Current == AppScreen.Home && _panels.IsActive(AppScreen.Home) && OnlyActive(AppScreen.Home))
            {
                request.PageChange(Once(() => Done(to)));
                return;
            }
            // Not on view after all: showing the home screen brings the page along.
        }
        List<AppScreen> leaving = Screens.Where(s => s != to && _panels.IsActive(s)).ToList();
        if (leaving.Count == 0)
        {
            ShowUnlessOn(to);
            return;
        }
        int left = leaving.Count;
        foreach (AppScreen screen in leaving)
        {
            _panels.Hide(screen, Once(() =>
            {
                if (--left == 0)
                {
                    ShowUnlessOn(to);
                }
            }));
        }
    }

    private void ShowUnlessOn(AppScreen to)
    {
        // Already on view and alone (a waiting request replaced by one for where we are): nothing moves.
        if (_panels.IsActive(to) && Current == to)
        {
            Done(to);
            return;
        }
        _panels.Show(to, Once(() => Done(to)));
    }

    private bool OnlyActive(AppScreen screen) => Screens.All(s => s == screen || !_panels.IsActive(s));

    private void Done(AppScreen screen)
    {
        Current = screen;
        _moving = false;
        Next();
    }

    // A panel's callback that came twice must not end a later move.
    private static Action Once(Action action)
    {
        bool ran = false;
        return () =>
        {
            if (!ran)
            {
                ran = true;
                action();
            }
        };
    }

    private sealed record Request(AppScreen To, Action? Prepare, Action<Action>? PageChange);
}
