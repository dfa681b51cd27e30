using System.Collections;
using Areas;
using Core;
using Hearth.Audio;
using Hearth.Routines;
using Movement;

/// <summary>
/// An area with a duration: while the player stands still in it, its bar fills in
/// <see cref="Areas.InteractableArea{T}.interactCount"/> steps over <see cref="time"/> seconds, then it
/// completes. Leaving empties it; moving pauses it.
/// </summary>
public abstract class IdleArea<T> : InteractableArea<T>, IIdleArea where T : TriggerHandler
{
    public const float BasePitch = 0.7f;
    public const float MaxPitch = 1.2f;
    public const float PitchStep = 0.03f;
    public const float TickSeconds = 0.1f;

    /// <summary>Set in the scene: seconds of standing still to fill the bar.</summary>
    public float time = 3f;

    protected AudioSource? _audioSource;

    // Periods: the fill and its tick keep their pace at any frame rate.
    private readonly WaitForPeriod _tickWait = new(TickSeconds);
    private WaitForPeriod? _stepWait;
    private Routine? _fill;
    private Routine? _tick;
    // The last handles, started again for the next visit rather than new ones made.
    private Routine? _fillHandle;
    private Routine? _tickHandle;

    protected override void Awake()
    {
        base.Awake();
        _audioSource = GetComponent<AudioSource>();
        // Whole milliseconds, as the fill steps are counted.
        _stepWait = new WaitForPeriod((int)(time / interactCount * 1000f) / 1000f);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        StartFill();
    }

    public override void OnExit()
    {
        base.OnExit();
        ResetData();
    }

    /// <summary>
    /// Whether standing here may fill the bar now. While it says no the bar stays empty and the visit
    /// waits; once it says yes the bar fills from the start, so a full bar always means a completion
    /// that counts.
    /// </summary>
    protected virtual bool CanFill => true;

    protected override void OnDisable()
    {
        base.OnDisable();
        _fill = null;
        _tick = null;
    }

    public void StartFill()
    {
        // A new visit starts from step 0; the loop of the last visit ends at its next step.
        if (_fill != null) StopRoutine(_fill);
        _fill = _fillHandle = StartRoutine((_fillSteps ??= new FillSteps(this)).Begin(), _fillHandle);
    }

    private FillSteps? _fillSteps;

    /// <summary>
    /// One visit's fill: a step every <c>time / interactCount</c> seconds of standing still, the
    /// completion once the bar is full. The area keeps one and starts it again for every visit.
    /// </summary>
    private sealed class FillSteps(IdleArea<T> owner) : RoutineSteps
    {
        private int _step = -1;
        private Task? _done;

        public FillSteps Begin()
        {
            _step = -1;
            _done = null;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            var audio = owner._audioSource;
            if (_step < 0)
            {
                _step = 0;
                if (audio != null) audio.Pitch = BasePitch;
            }
            else if (_done != null)
            {
                // Waiting, a frame at a time, for the completion to finish.
                if (!_done.IsCompleted) return Yield(null);
                Completed();
                return Yield(owner._stepWait);
            }
            if (!owner.InInteract)
            {
                owner.StopTick();
                owner._fill = null;
                Current = null;
                return false;
            }
            if (!owner.CanFill)
            {
                // Not yet: the bar stays empty, and fills from its first step once it may.
                owner.StopTick();
                if (_step > 0) owner.UpdateSlider(0, owner.interactCount);
                _step = 0;
                if (audio != null) audio.Pitch = BasePitch;
                return Yield(owner._stepWait);
            }
            if (MovementProvider.isMoving)
            {
                owner.StopTick();
                if (audio != null) audio.Pitch = BasePitch;
                return Yield(owner._stepWait);
            }
            if (owner._tick is not { IsRunning: true }) owner._tick = owner._tickHandle = owner.StartRoutine(owner._tickLoop ??= new TickLoop(owner), owner._tickHandle);
            _step += 1;
            var count = owner.interactCount;
            // Once per visit: past the last step the bar stays as the completion left it.
            if (_step <= count) owner.UpdateSlider(_step, count);
            if (_step == count)
            {
                _done = owner.OnComplete();
                if (!_done.IsCompleted) return Yield(null);
                Completed();
            }
            return Yield(owner._stepWait);
        }

        private void Completed()
        {
            var done = _done!;
            _done = null;
            if (done.IsFaulted) owner.World.Log.Error(owner.SceneObject.Name + ": " + done.Exception?.GetBaseException().Message);
            owner.ResetData();
        }

        private bool Yield(object? wait)
        {
            Current = wait;
            return true;
        }

        public override void Reset() => Begin();
    }

    private TickLoop? _tickLoop;

    /// <summary>The tick sound, rising, one per wait until stopped: it keeps no state, so one serves every visit.</summary>
    private sealed class TickLoop(IdleArea<T> owner) : IEnumerator
    {
        public object? Current => owner._tickWait;

        public bool MoveNext()
        {
            var audio = owner._audioSource;
            if (audio != null)
            {
                audio.Play();
                audio.Pitch = MathF.Min(MaxPitch, audio.Pitch + PitchStep);
            }
            return true;
        }

        public void Reset() { }
    }

    private void StopTick()
    {
        if (_tick != null) StopRoutine(_tick);
        _tick = null;
    }
}
