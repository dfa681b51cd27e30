namespace Hearth.Timing;

/// <summary>
/// The two clocks of a world. Game time is scaled by <see cref="TimeScale"/> and clamped per frame;
/// real time is unscaled. Both advance only when the host steps a frame, so headless runs are
/// fully virtual.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private readonly List<object> _pausers = new();
    private float _timeScale = 1f;

    /// <summary>Game seconds since the world started.</summary>
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;

    /// <summary>Real (unscaled) seconds since the world started.</summary>
    public double RealTimeAsDouble { get; private set; }
    public float RealTime => (float)RealTimeAsDouble;

    /// <summary>Game seconds of this frame; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Game time of the fixed step being run (or of the last one).</summary>
    public double FixedTime { get; internal set; }

    /// <summary>A frame longer than this counts as this long for game time and fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Fixed steps a single frame may run before the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.") : value;
    }

    /// <summary>
    /// Whether game time stands still: while anyone holds a pause, frames pass with no game time, so
    /// routines, waits, tweens, fixed steps and navigation on game time stay exactly where they were.
    /// Real time (and what runs on it: the UI, real-time tweens, sound) carries on.
    /// </summary>
    public bool IsPaused => _pausers.Count > 0;

    /// <summary>Stops game time for <paramref name="holder"/>; pausing twice under one key is one pause.</summary>
    public void Pause(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!_pausers.Contains(holder)) _pausers.Add(holder);
    }

    /// <summary>Drops <paramref name="holder"/>'s pause; game time runs again once nobody holds one.</summary>
    public void Resume(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        _pausers.Remove(holder);
    }

    /// <summary>Whether <paramref name="holder"/> holds a pause.</summary>
    public bool IsPausedBy(object holder) => _pausers.Contains(holder);

    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTimeAsDouble += realDelta;
        FrameDeltaTime = IsPaused ? 0f : Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        TimeAsDouble += FrameDeltaTime;
    }
}
