namespace Hearth.Hosting;

/// <summary>
/// Runs a world without a window on virtual time, as fast as the machine allows. Tests step one
/// frame, N frames or T seconds; the simulation runs until a predicate or a time limit.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameDelta = 1f / 60f)
    {
        World = world;
        FrameDelta = frameDelta;
    }

    public World World { get; }

    /// <summary>Real seconds each stepped frame pretends to take.</summary>
    public float FrameDelta { get; set; }

    /// <summary>How long a frame may wait for tracked outside work (disk, network) before going on.</summary>
    public TimeSpan IoTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public void StepFrame() => StepFrame(FrameDelta);

    /// <summary>Waits for tracked outside work, so that it takes no virtual time, then runs one frame.</summary>
    public void StepFrame(float realDelta)
    {
        World.Async.WaitForPendingIo(IoTimeout);
        World.Step(realDelta);
    }

    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++) StepFrame(FrameDelta);
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = World.Time.TimeAsDouble + seconds - 1e-9;
        var guard = 0L;
        while (World.Time.TimeAsDouble < end)
        {
            StepFrame(FrameDelta);
            if (++guard > 100_000_000) throw new InvalidOperationException("Game time does not advance (time scale 0?).");
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game
    /// time have passed; returns whether the condition was met.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = World.Time.TimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (World.Time.TimeAsDouble >= end) return false;
            StepFrame(FrameDelta);
        }
        return true;
    }
}
