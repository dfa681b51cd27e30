namespace Hearth.Async;

/// <summary>
/// The beat of a repeating async loop (selling, piling money, spawning). A loop keeps one and passes
/// it to each of its waits (<see cref="AsyncScheduler.Delay(int, Cadence, CancellationToken)"/>):
/// a wait made in the frame in which the loop's last wait came due counts from that wait's deadline,
/// not from the frame, so a frame's overshoot does not add up and the loop keeps its rate at any
/// frame rate. A beat already due when it is made (frames longer than the beat) completes in the
/// same frame, up to <see cref="AsyncScheduler.MostBeatsPerFrame"/> times. Made once per loop; game thread only.
/// </summary>
public sealed class Cadence
{
    internal double LastDue = double.NaN;
    internal int LastFrame = -1;
    internal int BeatsThisFrame;
    internal int BeatsFrame = -1;

    /// <summary>Forgets the last beat: the next wait counts from the present.</summary>
    public void Reset()
    {
        LastDue = double.NaN;
        LastFrame = -1;
        BeatsThisFrame = 0;
        BeatsFrame = -1;
    }
}
