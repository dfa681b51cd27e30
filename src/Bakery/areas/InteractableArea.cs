using System.Globalization;
using Hearth.Scenes;
using Hearth.UI;

namespace Areas;

/// <summary>
/// The common part of every area: it hears the player come and go through its trigger relay and
/// shows its progress on a bar.
/// </summary>
public abstract class InteractableArea<T> : Behaviour, IInteractableArea where T : Core.TriggerHandler
{
    /// <summary>Set in the scene: the number of steps in which the area is paid or filled.</summary>
    public int interactCount = 20;

    /// <summary>Set in the scene: the progress bar (its fill is the fraction done).</summary>
    public UiImage? slider;

    protected T? _triggerHandler;

    /// <summary>The player is inside.</summary>
    public bool InInteract { get; private set; }

    protected override void Awake()
    {
        if (interactCount < 1)
        {
            World.Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: interactCount {1} is below 1; using 1.", SceneObject.Name, interactCount));
            interactCount = 1;
        }
        _triggerHandler = GetComponent<T>();
        if (_triggerHandler == null) return;
        _triggerHandler.OnEnter += OnEnter;
        _triggerHandler.OnExit += OnExit;
    }

    protected override void OnDestroy()
    {
        if (_triggerHandler == null) return;
        _triggerHandler.OnEnter -= OnEnter;
        _triggerHandler.OnExit -= OnExit;
    }

    public virtual void OnEnter() => InInteract = true;

    public virtual void OnExit() => InInteract = false;

    /// <summary>Switched off under the player: the trigger forgets the player without an exit.</summary>
    protected override void OnDisable() => InInteract = false;

    public abstract Task OnComplete();

    public abstract void ResetData();

    /// <summary>Sets the bar to <paramref name="value1"/> / <paramref name="value2"/> (empty when there is nothing to divide by).</summary>
    public void UpdateSlider(float value1, float value2)
    {
        if (slider == null) return;
        slider.FillAmount = value2 > 0f && float.IsFinite(value1) ? value1 / value2 : 0f;
    }
}
