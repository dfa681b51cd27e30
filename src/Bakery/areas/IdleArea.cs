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

    private readonly WaitForSeconds _tickWait = new(TickSeconds);
    private WaitForSeconds? _stepWait;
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
        _stepWait = new WaitForSeconds((int)(time / interactCount * 1000f) / 1000f);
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
        _fill = _fillHandle = StartRoutine(Fill(), _fillHandle);
    }

    private IEnumerator Fill()
    {
        var i = 0;
        if (_audioSource != null) _audioSource.Pitch = BasePitch;
        while (InInteract)
        {
            if (MovementProvider.isMoving)
            {
                StopTick();
                if (_audioSource != null) _audioSource.Pitch = BasePitch;
            }
            else
            {
                if (_tick is not { IsRunning: true }) _tick = _tickHandle = StartRoutine(_tickLoop ??= new TickLoop(this), _tickHandle);
                i += 1;
                // Once per visit: past the last step the bar stays as the completion left it.
                if (i <= interactCount) UpdateSlider(i, interactCount);
                if (i == interactCount)
                {
                    var done = OnComplete();
                    while (!done.IsCompleted) yield return null;
                    if (done.IsFaulted) World.Log.Error(SceneObject.Name + ": " + done.Exception?.GetBaseException().Message);
                    ResetData();
                }
            }
            yield return _stepWait;
        }
        StopTick();
        _fill = null;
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
