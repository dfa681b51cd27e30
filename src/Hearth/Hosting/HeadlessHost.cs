namespace Hearth.Hosting;

/// <summary>
/// Runs a world without a window on virtual time, as fast as the machine allows. Tests step one
/// frame, N frames or T seconds; the simulation runs until a predicate or a time limit. Outside
/// work takes no game time: each frame waits for tracked work first, and for overlapping work
/// (a save written beside the next second of play) when it falls due. Every call returns with no
/// outside work still running, so what a run wrote is on disk when the call is back.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameDelta = 1f / 60f)
    {
        World = world;
        FrameDelta = frameDelta;
        world.Async.WaitsForOverdueIo = true;
    }

    public World World { get; }

    /// <summary>Real seconds each stepped frame pretends to take.</summary>
    public float FrameDelta { get; set; }

    /// <summary>How long a frame may wait for tracked outside work (disk, network) before going on.</summary>
    public TimeSpan IoTimeout
    {
        get => World.Async.OverdueIoTimeout;
        set => World.Async.OverdueIoTimeout = value;
    }

    public void StepFrame() => StepFrame(FrameDelta);

    /// <summary>Waits for tracked outside work, so that it takes no virtual time, then runs one frame.</summary>
    public void StepFrame(float realDelta)
    {
        Frame(realDelta);
        Settle();
    }

    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++) Frame(FrameDelta);
        Settle();
    }

    private void Frame(float realDelta)
    {
        World.Async.WaitForPendingIo(IoTimeout);
        World.Step(realDelta);
    }

    // Overlapping work may still run after the last frame of a call; the caller may read its file next.
    private void Settle() => World.Async.WaitForOverlappingIo(IoTimeout);

    /// <summary>Steps frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = World.Time.TimeAsDouble + seconds - 1e-9;
        var guard = 0L;
        while (World.Time.TimeAsDouble < end)
        {
            Frame(FrameDelta);
            if (++guard > 100_000_000) throw new InvalidOperationException("Game time does not advance (time scale 0?).");
        }
        Settle();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game
    /// time have passed; returns whether the condition was met.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = World.Time.TimeAsDouble + maxSeconds;
        try
        {
            while (!condition())
            {
                if (World.Time.TimeAsDouble >= end) return false;
                Frame(FrameDelta);
            }
            return true;
        }
        finally
        {
            Settle();
        }
    }
}
