using System.Collections;
using Hearth.Routines;

namespace Hearth.Scenes;

/// <summary>
/// Base of every component. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first finds its object active in the hierarchy
/// (an object created inactive gets it when first activated; disabled components get it too);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled on an active object (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, before the component's first FixedUpdate or Update, after every Awake of that frame;</item>
/// <item>each frame: <see cref="FixedUpdate"/> per fixed 0.02 s step (followed by physics and
/// <see cref="OnTriggerEnter"/>/<see cref="OnTriggerExit"/>), then <see cref="Update"/>, then
/// <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when the component or its object is switched off, and before destruction;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it was destroyed (only if it had been awoken).</item>
/// </list>
/// Routines started with <see cref="StartRoutine"/> stop when the object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool StartQueued;
    internal bool EnabledCallbackDone;
    internal bool DestroyQueued;
    internal HookMask Hooks;

    public SceneObject SceneObject
    {
        get => _sceneObject;
        internal set
        {
            _sceneObject = value;
            _transform = value.Transform;
        }
    }

    // An object keeps its transform for life; held here too, as it is read everywhere, every frame.
    public Transform Transform => _transform;

    private SceneObject _sceneObject = null!;
    private Transform _transform = null!;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroyed, or asked to be (itself or its object) at the end of this frame.</summary>
    public bool IsDestroyPending => IsDestroyed || DestroyQueued || (SceneObject?.IsDestroyPending ?? false);

    /// <summary>Whether the component wants to run; it only does while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => EnabledCallbackDone;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame in the routine phase.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// A routine of ours made once and run as often as needed with <see cref="Routine.Restart()"/>,
    /// <see cref="Routine.Start"/> and <see cref="Routine.Stop"/>. Each run calls <paramref name="body"/>
    /// afresh, unless the body is an endless loop whose runs end with <c>yield return Routine.EndOfRun</c>:
    /// that one enumerator then serves every run (a routine of every visit or cycle makes nothing).
    /// A <paramref name="stateless"/> body (a loop of one step and a wait) is picked up where a stop
    /// cut it, which is as good as its start (see <see cref="RoutineLoop"/>).
    /// </summary>
    public Routine NewRoutine(Func<IEnumerator> body, bool stateless = false) => World.Routines.Create(this, body, stateless);

    /// <summary>
    /// Runs <paramref name="body"/> on <paramref name="routine"/> from now, stopping whatever ran on it;
    /// the handle is made the first time only.
    /// </summary>
    public void RestartRoutine(ref Routine? routine, IEnumerator body)
    {
        if (routine == null || routine.Owner != this) routine = StartRoutine(body);
        else routine.Restart(body);
    }

    /// <summary>Routine handles made for this behaviour so far (restarts on a reused handle not counted).</summary>
    public int RoutineHandlesMade { get; internal set; }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}

[Flags]
internal enum HookMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    // The Update or LateUpdate override is marked [PictureOnly].
    PictureUpdate = 8,
    PictureLateUpdate = 16,
}

internal static class HookInspector
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookMask> Cache = new();

    // Only components that override a per-frame hook are put on that hook's list.
    public static HookMask For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var mask = HookMask.None;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) mask |= HookMask.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.Update), out var picture)) mask |= HookMask.Update | (picture ? HookMask.PictureUpdate : 0);
        if (Overrides(t, nameof(Behaviour.LateUpdate), out picture)) mask |= HookMask.LateUpdate | (picture ? HookMask.PictureLateUpdate : 0);
        return mask;
    });

    private static bool Overrides(Type t, string name) => Overrides(t, name, out _);

    private static bool Overrides(Type t, string name, out bool pictureOnly)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        var overrides = m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        pictureOnly = overrides && m!.IsDefined(typeof(PictureOnlyAttribute), inherit: false);
        return overrides;
    }
}
