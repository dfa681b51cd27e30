using Hearth.Hosting;

namespace Bakery;

/// <summary>
/// How the headless host honours a time scale. Without a window frames cost no waiting, so a high
/// time scale buys no speed, only coarser frames (physics then falls behind its fixed steps, walks
/// jump) and real-time camera and UI motion that drags against the game (a 2 s camera visit holding
/// the stick for 100 s of play at 50x). So headless plays at 1x, in frames of up to a tenth of a
/// second: the same game a player would see, as fast as the machine allows.
/// </summary>
public static class HeadlessPace
{
    /// <summary>The longest frame, in seconds, that keeps every fixed step and a walk's corners.</summary>
    public const float LongestFrame = 0.1f;

    /// <summary>The frame, in seconds of 1x play, for <paramref name="timeScale"/>: 1x keeps 60 frames a second.</summary>
    public static float Frame(float timeScale) => Math.Clamp(timeScale / 60f, 1f / 6000f, LongestFrame);

    /// <summary>
    /// A headless host for <paramref name="world"/> at <paramref name="timeScale"/>; the world plays at 1x
    /// and knows that nothing draws its frames. Played for its outcome, it never waits for a save still
    /// being written when the next is due (at thousands of times real time a game second is shorter than a
    /// flush to disk): the next snapshot waits behind it, the newest wins, and the game plays the same.
    /// </summary>
    public static HeadlessHost Host(Hearth.World world, float timeScale)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Time.TimeScale = 1f;
        world.FramesDrawn = false;
        var host = new HeadlessHost(world, Frame(timeScale));
        world.Async.WaitsForOverdueIo = false;
        return host;
    }
}
