using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal readonly RoutineScheduler Scheduler;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int FramesLeft;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal Task? AwaitedTask;
    internal IWait? Custom;
    internal bool Stepping;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        Scheduler = scheduler;
        Owner = owner;
        Stack.Push(body);
        Name = NameOf(body);
    }

    public Component Owner { get; }

    /// <summary>The method the routine was written as ("InitializeGame").</summary>
    public string Name { get; }

    public bool isRunning { get; internal set; } = true;

    public bool isDone => !isRunning;

    /// <summary>True when it ended by being stopped (or by an exception) rather than by running to the end.</summary>
    public bool wasStopped { get; internal set; }

    public void Stop() => Scheduler.Stop(this);

    private static string NameOf(IEnumerator e)
    {
        string n = e.GetType().Name;
        // Local functions compile to "<Outer>g__Local|1_0".
        int local = n.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int bar = n.IndexOf('|', local);
            return bar > local ? n[(local + 3)..bar] : n[(local + 3)..];
        }
        int open = n.IndexOf('<');
        int close = n.IndexOf('>');
        return open >= 0 && close > open ? n[(open + 1)..close] : n;
    }

    public override string ToString() => $"Routine({Name}{(isRunning ? "" : ", done")})";
}
