/*
 * Tests how sequences lay tweens, intervals and callbacks on one timeline and play them, including
 * loops, nesting, killing and misuse. xUnit makes a new instance per test, so each starts with its
 * own world, two transforms and an empty log. Tests build a sequence, step frames of 0.05 s, then
 * compare positions and the log, where Note writes each callback's label with the game time.
 */
using System.Numerics;
using Hearth.Scenes;
using Hearth.Tweening;

namespace Hearth.Tests.Tweening;

public class SequenceTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly TweenSystem _tweens;
    private readonly Transform _a;
    private readonly Transform _b;
    private readonly List<string> _log = new();

    public SequenceTests()
    {
        _tweens = _tw.World.Tweens();
        _a = _tw.World.CreateObject("a").Transform;
        _b = _tw.World.CreateObject("b").Transform;
        // The fixed frame length turns frame counts into times: 5 frames are 0.25 s and 20 are one
        // second.
        _tw.Host.FrameDelta = 0.05f;
    }

    public void Dispose() => _tw.Dispose();

    /// <summary>
    /// The clock is read when the returned action runs, not when it is made, so the log shows the
    /// time of the call.
    /// </summary>
    private Action Note(string what) => () => _log.Add($"{what}@{_tw.World.Time.TimeAsDouble:0.00}");

    [Fact]
    public void Append_join_insert_and_callbacks_keep_their_times_and_order()
    {
        var f = 0f;
        // The timeline is: first move 0 to 0.5 with the joined tween starting beside it at 0,
        // interval to 0.75, second move to 1.0. Inserted items take absolute times and do not move
        // what was appended.
        var seq = _tweens.Sequence()
            .AppendCallback(Note("start"))
            .Append(_tweens.Move(_a, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Join(_tweens.To(() => f, x => f = x, 1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(Note("moved"))
            .AppendInterval(0.25f)
            .Append(_tweens.Move(_a, new Vector3(1, 0, 2), 0.25f).SetEase(Ease.Linear).OnComplete(Note("second move")))
            .Insert(0.75f, _tweens.LocalMove(_b, new Vector3(0, 2, 0), 0.25f).SetEase(Ease.Linear))
            .InsertCallback(0.3f, Note("inserted"))
            .OnComplete(Note("done"));
        Assert.Equal(1f, seq.Duration, 5);

        _tw.Host.StepFrames(5); // 0.25 s
        Assert.Equal(1f, f);
        Assert.Equal(0.5f, _a.Position.X, 4);
        _tw.Host.StepFrames(7); // 0.6 s: in the interval
        Assert.Equal(new Vector3(1, 0, 0), _a.Position);
        Assert.Equal(Vector3.Zero, _b.LocalPosition);
        _tw.Host.StepFrames(3); // 0.75 s: the appended move starts from where the first one ended
        Assert.Equal(1f, _a.Position.X);
        Assert.Equal(0f, _a.Position.Z, 4);
        // Now at 0.85 s, both 0.25 s moves are 0.1 s in: 0.4 of the way to 2, which is 0.8.
        _tw.Host.StepFrames(2);
        Assert.Equal(0.8f, _a.Position.Z, 4);
        Assert.Equal(0.8f, _b.LocalPosition.Y, 4);
        _tw.Host.StepFrames(3);

        Assert.False(seq.IsActive);
        Assert.Equal(new Vector3(1, 0, 2), _a.Position);
        Assert.Equal(new Vector3(0, 2, 0), _b.LocalPosition);
        // The callback at time 0 runs in the first stepped frame, when the clock already reads
        // 0.05. Order follows the timeline and not the calls, so "inserted" comes before "moved".
        Assert.Equal(new[] { "start@0.05", "inserted@0.30", "moved@0.50", "second move@1.00", "done@1.00" }, _log);
    }

    [Fact]
    public void Restart_loops_replay_children_and_callbacks()
    {
        var seq = _tweens.Sequence()
            .AppendCallback(Note("begin"))
            .Append(_tweens.LocalMove(_a, Vector3.UnitX, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(Note("end"))
            .SetLoops(2)
            .OnStepComplete(Note("loop"));
        _tw.Host.StepFrames(12); // 0.6 s: a fifth into the second loop, which began with the rewind at 0.5 s
        Assert.Equal(0.2f, _a.LocalPosition.X, 4);
        _tw.Host.StepFrames(8);
        Assert.False(seq.IsActive);
        Assert.Equal(Vector3.UnitX, _a.LocalPosition);
        // The rewind happens inside the frame that ends the first loop, so end, loop and the next
        // begin all carry 0.50, in that order.
        Assert.Equal(new[] { "begin@0.05", "end@0.50", "loop@0.50", "begin@0.50", "end@1.00", "loop@1.00" }, _log);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_its_start()
    {
        // Two yoyo loops are one pass out and one back, 0.5 s each, so the sequence ends where it
        // began after 20 frames.
        var seq = _tweens.Sequence()
            .Append(_tweens.LocalMove(_a, Vector3.UnitX, 0.25f).SetEase(Ease.Linear))
            .Append(_tweens.LocalMove(_a, new Vector3(1, 0, 1), 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        _tw.Host.StepFrames(10);
        Assert.Equal(new Vector3(1, 0, 1), _a.LocalPosition);
        _tw.Host.StepFrames(4); // 0.2 s back: through the second move
        // Z is masked out so that X and Y can be compared exactly; Z has its own tolerance below,
        // at 1 - 0.2 / 0.25 = 0.2.
        Assert.Equal(new Vector3(1, 0, 0), _a.LocalPosition with { Z = 0 });
        Assert.Equal(0.2f, _a.LocalPosition.Z, 4);
        _tw.Host.StepFrames(6);
        Assert.False(seq.IsActive);
        Assert.Equal(Vector3.Zero, _a.LocalPosition);
    }

    [Fact]
    public void Nested_sequences_are_driven_by_their_parent()
    {
        var innerChild = _tweens.Scale(_b, 2f, 0.1f);
        var inner = _tweens.Sequence()
            .Append(_tweens.LocalMove(_a, Vector3.UnitX, 0.2f).SetEase(Ease.Linear))
            .Join(innerChild)
            .AppendCallback(Note("inner"));
        // The inner sequence lasts as long as its longest part, 0.2 s, so one outer loop is 0.1 +
        // 0.2 = 0.3 s and two take 12 frames.
        var outer = _tweens.Sequence().AppendInterval(0.1f).Append(inner).AppendCallback(Note("outer")).SetLoops(2);
        Assert.Equal(0.3f, outer.Duration, 5);
        Assert.True(innerChild.IsNested);

        innerChild.Kill(); // nested tweens are controlled through their sequence
        Assert.True(innerChild.IsActive);

        _tw.Host.StepFrames(12);
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
        Assert.False(innerChild.IsActive);
        Assert.Equal(Vector3.UnitX, _a.LocalPosition);
        Assert.Equal(new[] { "inner@0.30", "outer@0.30", "inner@0.60", "outer@0.60" }, _log);
        // Finishing the outer sequence also releases the inner one and its children, so nothing
        // stays active.
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_lands_the_whole_sequence_at_its_end_without_its_inner_callbacks()
    {
        var completes = 0;
        var seq = _tweens.Sequence()
            .Append(_tweens.LocalMove(_a, Vector3.UnitX, 0.5f))
            .AppendCallback(Note("inner"))
            .Append(_tweens.LocalMove(_b, Vector3.UnitY, 0.5f))
            .OnComplete(() => completes++);
        // At 0.1 s the first move is under way and the second has not begun, yet the kill must
        // bring both to their ends.
        _tw.Host.StepFrames(2);
        seq.Kill(complete: true);
        Assert.Equal(Vector3.UnitX, _a.LocalPosition);
        Assert.Equal(Vector3.UnitY, _b.LocalPosition);
        Assert.Equal(1, completes);
        // Completing by kill calls the sequence's own OnComplete but skips callbacks placed on the
        // timeline.
        Assert.Empty(_log);
    }

    [Fact]
    public void Misuse_is_refused()
    {
        var seq = _tweens.Sequence();
        // An endless tween has no end time, so nothing could be placed after it.
        var forever = _tweens.Move(_a, Vector3.One, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => seq.Append(forever));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        var playing = _tweens.Move(_b, Vector3.One, 1f);
        seq.AppendInterval(1f);
        // This frame starts both the loose tween and the sequence. From here the tween can no
        // longer be nested, and the sequence can no longer be extended.
        _tw.Host.StepFrame();
        Assert.Throws<ArgumentException>(() => _tweens.Sequence().Append(playing));
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));

        var child = _tweens.Move(_b, Vector3.One, 1f);
        _tweens.Sequence().Append(child);
        // The child's length is already counted in its sequence, so its loops must be set before
        // it is appended.
        Assert.Throws<InvalidOperationException>(() => child.SetLoops(2));
    }
}
