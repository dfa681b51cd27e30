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
    private Routine _fill = null!;
    private Routine _tick = null!;

    protected override void Awake()
    {
        base.Awake();
        _audioSource = GetComponent<AudioSource>();
        // Whole milliseconds, as the fill steps are counted.
        _stepWait = new WaitForPeriod((int)(time / interactCount * 1000f) / 1000f);
        _fill = NewRoutine(Fill);
        _tick = NewRoutine(Tick, stateless: true);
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

    /// <summary>A new visit starts from step 0; the run of the last visit ends where it stood.</summary>
    public void StartFill() => _fill.Restart();

    /// <summary>
    /// One visit's fill a run: a step every <c>time / interactCount</c> seconds of standing still, the
    /// completion once the bar is full.
    /// </summary>
    private IEnumerator Fill()
    {
        while (true)
        {
            var step = 0;
            if (_audioSource != null) _audioSource.Pitch = BasePitch;
            while (InInteract)
            {
                if (!CanFill)
                {
                    // Not yet: the bar stays empty, and fills from its first step once it may.
                    _tick.Stop();
                    if (step > 0) UpdateSlider(0, interactCount);
                    step = 0;
                    if (_audioSource != null) _audioSource.Pitch = BasePitch;
                }
                else if (MovementProvider.isMoving)
                {
                    _tick.Stop();
                    if (_audioSource != null) _audioSource.Pitch = BasePitch;
                }
                else
                {
                    _tick.Start();
                    step++;
                    var count = interactCount;
                    // Once per visit: past the last step the bar stays as the completion left it.
                    if (step <= count) UpdateSlider(step, count);
                    if (step == count)
                    {
                        var done = OnComplete();
                        while (!done.IsCompleted) yield return null;
                        if (done.IsFaulted) World.Log.Error(SceneObject.Name + ": " + done.Exception?.GetBaseException().Message);
                        ResetData();
                    }
                }
                yield return _stepWait;
            }
            _tick.Stop();
            yield return Routine.EndOfRun;
        }
    }

    /// <summary>The tick sound, rising, one per wait until stopped.</summary>
    private IEnumerator Tick()
    {
        while (true)
        {
            if (_audioSource != null)
            {
                _audioSource.Play();
                _audioSource.Pitch = MathF.Min(MaxPitch, _audioSource.Pitch + PitchStep);
            }
            yield return _tickWait;
        }
    }
}
