/*
 * Measures how long a repeating wait takes over many beats, in routines and in async loops, at
 * frame rates both slower and faster than the beat. Run sets up a world, lets the given function
 * start a loop that stamps the game time into a list, and steps frames until the list is full. The
 * span from first to last stamp is then held against the ideal. Further tests cover the plain
 * wait, which does drift, a loop hopelessly behind, and a cadence picked up again late.
 */
using System.Collections;
using Hearth.Async;
using Hearth.Routines;
using Hearth.Scenes;

namespace Hearth.Tests.Timing;

/// <summary>
/// Repeating waits keep their rate at any frame rate: the next beat counts from the last deadline,
/// so 20 beats of 50 ms take 19 × 50 ms (give or take the frame that notices the last one).
/// </summary>
public class BeatTests
{
    private sealed class Host : Behaviour { }

    private const int Beats = 20;
    private const float Beat = 0.05f;

    public static TheoryData<float> FrameRates => new() { 10f, 30f, 60f, 100f, 144f };

    /// <summary>
    /// Stamps the time before waiting, so 20 stamps enclose 19 waits. The same wait object is
    /// yielded on each pass, so a periodic wait can go on from its last deadline.
    /// </summary>
    private static IEnumerator Loop(World world, List<double> at, object wait)
    {
        while (true)
        {
            at.Add(world.Time.TimeAsDouble);
            if (at.Count == Beats) yield break;
            yield return wait;
        }
    }

    private static double Run(float fps, Func<TestWorld, List<double>, bool> start)
    {
        using var t = new TestWorld();
        t.Host.FrameDelta = 1f / fps;
        t.Host.StepFrames(3);
        var at = new List<double>();
        Assert.True(start(t, at));
        // Stops after three seconds of game time, about three times what the beats need, so a
        // stuck loop fails on the count below and does not hang the run.
        for (var i = 0; i < fps * 3 && at.Count < Beats; i++) t.Host.StepFrame();
        Assert.Equal(Beats, at.Count);
        return at[^1] - at[0];
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_routine_that_waits_a_period_keeps_its_rate(float fps)
    {
        // At 10 fps two beats fall due in each frame, so the loop must run twice in a frame to
        // keep up. The 19th deadline, 0.95 s, is then seen at 1.0 s, inside the allowed extra
        // frame.
        var took = Run(fps, (t, at) =>
        {
            t.World.CreateObject("h").AddComponent<Host>().StartRoutine(Loop(t.World, at, new WaitForPeriod(Beat)));
            return true;
        });
        // The last beat is due at 0.95 s and seen by the first frame at or after it.
        Assert.InRange(took, (Beats - 1) * Beat - 1e-6, (Beats - 1) * Beat + 1.0 / fps + 1e-6);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void An_async_loop_on_a_cadence_keeps_its_rate(float fps)
    {
        var took = Run(fps, (t, at) =>
        {
            // One cadence is shared by the awaits of the loop and carries the deadline from one to
            // the next.
            var cadence = new Cadence();
            async Task Loop()
            {
                while (true)
                {
                    at.Add(t.World.Time.TimeAsDouble);
                    if (at.Count == Beats) return;
                    await t.World.Async.DelaySeconds(Beat, cadence);
                }
            }
            t.StartInFrame(() => _ = Loop());
            return true;
        });
        Assert.InRange(took, (Beats - 1) * Beat - 1e-6, (Beats - 1) * Beat + 1.0 / fps + 1e-6);
    }

    [Fact]
    public void A_plain_wait_still_counts_from_the_frame_that_woke_it()
    {
        // At 100 fps each 50 ms wait is seen one frame late, and the plain wait carries that on.
        var took = Run(100f, (t, at) =>
        {
            t.World.CreateObject("h").AddComponent<Host>().StartRoutine(Loop(t.World, at, new WaitForSeconds(Beat)));
            return true;
        });
        // A wait seen at 60 ms gives 19 × 0.06 = 1.14 s against the ideal 0.95 s; the limit of 1.0
        // s lies clearly between them.
        Assert.True(took > (Beats - 1) * Beat + 0.05, $"took {took}");
    }

    [Fact]
    public void A_loop_far_behind_catches_up_a_bounded_number_of_beats_per_frame()
    {
        using var t = new TestWorld();
        t.Host.FrameDelta = 0.1f;
        t.Host.StepFrame();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var routineBeats = 0;
        IEnumerator Tight()
        {
            var wait = new WaitForPeriod(0.0001f);
            while (true)
            {
                routineBeats++;
                yield return wait;
            }
        }
        h.StartRoutine(Tight());
        var asyncBeats = 0;
        var cadence = new Cadence();
        async Task TightAsync()
        {
            while (true)
            {
                asyncBeats++;
                await t.World.Async.DelaySeconds(0.0001, cadence);
            }
        }
        t.StartInFrame(() => _ = TightAsync());
        // The routine has four frames in all, one inside StartInFrame and these three, plus a
        // first beat that needs no wait. That gives its upper limit; the lower one asks for at
        // least 32 beats a frame over three frames.
        t.Host.StepFrames(3);
        // A thousand beats are due each frame; the loops take a bounded share and go on from there.
        Assert.InRange(routineBeats, 3 * 32, 4 * RoutineScheduler.MostBeatsPerFrame + 1);
        Assert.InRange(asyncBeats, 3 * 32, 5 * AsyncScheduler.MostBeatsPerFrame + 1);
    }

    [Fact]
    public void A_beat_made_a_frame_after_the_last_one_counts_from_now()
    {
        using var t = new TestWorld();
        t.Host.FrameDelta = 1f / 100f;
        var cadence = new Cadence();
        var at = new List<double>();
        async Task Loop()
        {
            await t.World.Async.DelaySeconds(Beat, cadence);
            // Lets a frame pass after the first beat. Counted from the old deadline, the next wait
            // would last only about 0.04 s; it must be the full 0.05 s from the moment it is made.
            await t.World.Async.NextFrame();
            var made = t.World.Time.TimeAsDouble;
            await t.World.Async.DelaySeconds(Beat, cadence);
            at.Add(t.World.Time.TimeAsDouble - made);
        }
        t.StartInFrame(() => _ = Loop());
        t.Host.StepSeconds(0.5);
        Assert.Single(at);
        Assert.True(at[0] >= Beat - 1e-6, $"waited {at[0]}");
    }
}
