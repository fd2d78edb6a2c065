namespace Engine.Routines;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits one frame; yielding a
/// <see cref="Routine"/> waits for it to finish; yielding an <see cref="System.Collections.IEnumerator"/>
/// runs it as a nested step of the same routine; yielding a Task waits for it to complete.
/// </summary>
public static class Wait
{
    /// <summary>Resumes on the first frame after this many seconds of (scaled) frame time.</summary>
    public static WaitInstruction Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resumes on the first frame after this many seconds of real (unscaled) time.</summary>
    public static WaitInstruction Realtime(float seconds) => new(WaitKind.Realtime, seconds);

    /// <summary>Resumes after the current frame has been drawn.</summary>
    public static readonly WaitInstruction EndOfFrame = new(WaitKind.EndOfFrame, 0);

    /// <summary>Checks once a frame; resumes on the first frame where the condition holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    /// <summary>Checks once a frame; resumes on the first frame where the condition no longer holds.</summary>
    public static WaitInstruction While(Func<bool> condition) => new(WaitKind.While, 0, condition);

    /// <summary>Resumes after this many frames (1 is the same as yielding null).</summary>
    public static WaitInstruction Frames(int frames) => new(WaitKind.Frames, Math.Max(1, frames));
}

public enum WaitKind
{
    NextFrame,
    Seconds,
    Realtime,
    EndOfFrame,
    Until,
    While,
    Frames,
    Routine,
    Task,
    Custom,
}

/// <summary>An immutable wait description; it may be yielded more than once.</summary>
public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind, float amount, Func<bool>? condition = null)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
    }

    public WaitKind Kind { get; }

    public float Amount { get; }

    internal Func<bool>? Condition { get; }

    public override string ToString() => Condition == null ? $"Wait.{Kind}({Amount})" : $"Wait.{Kind}(…)";
}

/// <summary>A custom wait: the routine stays suspended while <see cref="KeepWaiting"/> is true (checked once a frame).</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
