using System.Collections;

namespace Contrail.Engine;

/// <summary>
/// Handle of a staged routine started with <see cref="Behaviour.StartCoroutine(IEnumerator)"/>.
/// A routine runs at once up to its first yield, then resumes in the routine pass of later frames.
/// Every yield form:
/// <list type="bullet">
/// <item><c>yield return null</c> (or any value not listed here) — resume next frame.</item>
/// <item><c>yield return new WaitForSeconds(s)</c> — resume on the first frame at least s seconds of scaled time later
///   (never while the time scale is 0). Cache the wait in a field or use <see cref="Wait.Seconds"/>; waiting allocates nothing per frame.</item>
/// <item><c>yield return new WaitForSecondsRealtime(s)</c> — the same on unscaled time.</item>
/// <item><c>yield return WaitForEndOfFrame.Instance</c> — resume at the end of this frame, after drawing.</item>
/// <item><c>yield return otherCoroutine</c> — resume once that routine has finished.</item>
/// <item><c>yield return SomeRoutine()</c> (an IEnumerator) — run it as a nested step at once, resume when it ends.</item>
/// <item><c>yield return new WaitUntil(() =&gt; cond)</c> — resume on the first frame where the condition holds.</item>
/// </list>
/// A routine stops when it ends, when stopped by handle, name or all, when its behaviour's object is
/// deactivated or destroyed. An exception inside it is logged and ends that routine only.
/// </summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Root = routine;
        Top = routine;
        Name = name;
    }

    internal Behaviour Owner { get; }

    internal string? Name { get; }

    /// <summary>The enumerator the routine was started from (StopCoroutine(IEnumerator) matches it).</summary>
    internal IEnumerator Root { get; }

    internal IEnumerator Top;

    /// <summary>The frame of its last step; waits other than the end of the frame resume only in a later frame.</summary>
    internal int YieldFrame;

    internal Stack<IEnumerator>? Outer;

    internal WaitKind Kind;

    internal double ResumeAt;

    internal Coroutine? WaitingFor;

    internal Func<bool>? Until;

    public bool IsDone { get; internal set; }

    /// <summary>Made ahead and not started yet (<see cref="Behaviour.PrepareCoroutine"/>).</summary>
    internal bool Prepared;
}

internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    UnscaledSeconds,
    EndOfFrame,
    Routine,
    Until,
}

public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>Shared waits, so routines that wait the same time do not allocate a new wait each time.</summary>
public static class Wait
{
    private static readonly Dictionary<float, WaitForSeconds> Cache = new();

    public static WaitForSeconds Seconds(float seconds)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(seconds, out var w)) Cache[seconds] = w = new WaitForSeconds(seconds);
            return w;
        }
    }
}
