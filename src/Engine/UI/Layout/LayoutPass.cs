using Engine.Core;

namespace Engine.UI;

/// <summary>A component that places or sizes elements during the layout pass.</summary>
internal interface ILayoutController
{
    /// <summary>Groups (0) run before fitters (1) on the same depth, so a fitter sees the group's result.</summary>
    int LayoutPhase { get; }

    void ApplyLayout();
}

/// <summary>
/// Runs the layout controllers when anything visible changed since the last run: deepest first, so
/// sizes flow up from children to the groups and fitters that hold them. A pass that itself changes
/// values runs again (at most a few times) until nothing moves.
/// </summary>
internal sealed class LayoutPass
{
    private const int MaxRounds = 4;

    private readonly List<ILayoutController> _controllers = new();
    private readonly List<(ILayoutController C, int Depth, int Index)> _order = new();
    private long _doneVersion = -1;
    private bool _running;

    public void Add(ILayoutController c)
    {
        if (!_controllers.Contains(c))
        {
            _controllers.Add(c);
            Redraw.Request();
        }
    }

    public void Remove(ILayoutController c)
    {
        if (_controllers.Remove(c))
        {
            Redraw.Request();
        }
    }

    public void Run()
    {
        if (_running || _doneVersion == Redraw.Version)
        {
            return;
        }
        _running = true;
        try
        {
            for (int round = 0; round < MaxRounds; round++)
            {
                long before = Redraw.Version;
                RunOnce();
                if (Redraw.Version == before)
                {
                    break;
                }
            }
            _doneVersion = Redraw.Version;
        }
        finally
        {
            _running = false;
        }
    }

    private void RunOnce()
    {
        _order.Clear();
        for (int i = 0; i < _controllers.Count; i++)
        {
            ILayoutController c = _controllers[i];
            var comp = (Component)c;
            if (!Component.IsAlive(comp) || !comp.isActiveAndEnabled)
            {
                continue;
            }
            int depth = 0;
            for (GameObject? g = comp.gameObject.parent; g != null; g = g.parent)
            {
                depth++;
            }
            _order.Add((c, depth, i));
        }
        _order.Sort(static (a, b) =>
        {
            if (a.Depth != b.Depth)
            {
                return b.Depth.CompareTo(a.Depth);
            }
            if (a.C.LayoutPhase != b.C.LayoutPhase)
            {
                return a.C.LayoutPhase.CompareTo(b.C.LayoutPhase);
            }
            return a.Index.CompareTo(b.Index);
        });
        foreach (var (c, _, _) in _order)
        {
            try
            {
                c.ApplyLayout();
            }
            catch (Exception e)
            {
                Logging.Log.Error($"Exception in layout of {c}", e);
            }
        }
    }
}
