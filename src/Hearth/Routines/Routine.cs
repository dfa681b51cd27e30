using System.Collections;
using Hearth.Scenes;

namespace Hearth.Routines;

/// <summary>Handle of a running frame-stepped routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double ResumeAt;

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Yield to wait a number of game seconds (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;

    /// <summary>
    /// The wait kept in <paramref name="cache"/> when it is for <paramref name="seconds"/>, else a new one
    /// kept there: a routine that waits the same time again and again allocates once.
    /// </summary>
    public static WaitForSeconds Cached(ref WaitForSeconds? cache, float seconds)
    {
        if (cache == null || cache.Seconds != seconds) cache = new WaitForSeconds(seconds);
        return cache;
    }
}

/// <summary>Yield to wait a number of real seconds, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait until the predicate holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Yield to wait while the predicate holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}
