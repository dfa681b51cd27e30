using Hearth.Async;
using Hearth.Diagnostics;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Timing;
using Microsoft.Extensions.Logging;

namespace Hearth;

public sealed class WorldOptions
{
    public ILoggerFactory? LoggerFactory { get; init; }
    public int? RandomSeed { get; init; }
}

/// <summary>
/// One running game: the scenes, the clocks, the schedulers and the engine systems. Hearth keeps
/// no static state; everything lives here.
/// Frame loop, in order: advance clocks; input systems; fixed steps (pending Starts, FixedUpdate,
/// fixed-step systems such as physics and triggers); pending Starts; Update; routines; async
/// continuations; tweens; navigation; LateUpdate; camera; draw; end-of-frame destroys and scene loads.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<IFrameSystem>[] _systems;
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Behaviour> _destroyComponents = new();
    private double _fixedAccumulator;
    private bool _inFrame;

    /// <summary>Bumped whenever an object changes parent or gains or loses a component, so systems that
    /// look up the hierarchy (a collider's body) can skip the walk while nothing has moved in it.</summary>
    internal int HierarchyVersion;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = new EngineLog(options.LoggerFactory);
        Time = new GameTime();
        Random = options.RandomSeed is int seed ? new Random(seed) : new Random();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Crashes = new CrashHandler(Log);
        // A continuation that throws has no awaiting code left to catch it: that is a crash.
        Async = new AsyncScheduler(this, new MainThreadContext(e => Crashes.Report(e, "the game thread")));
        Scenes = new SceneManager(this);
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();
    }

    public EngineLog Log { get; }
    public GameTime Time { get; }
    public Random Random { get; set; }
    public RoutineScheduler Routines { get; }
    public AsyncScheduler Async { get; }
    public SceneManager Scenes { get; }

    /// <summary>Where faults nobody handled go; the host stops once it holds one.</summary>
    public CrashHandler Crashes { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>
    /// Whether anything draws the frames this world steps; true unless the host says otherwise (a
    /// headless run that only simulates). Work that only feeds the picture (limb swing, labels facing
    /// the camera, laying out a UI nobody sees or touches) may skip itself while it is false; nothing
    /// the game decides may depend on it. An Update or LateUpdate marked <see cref="Scenes.PictureOnlyAttribute"/>
    /// is not called at all while it is false.
    /// </summary>
    public bool FramesDrawn { get; set; } = true;

    /// <summary>Frames per second the window host aims for; -1 means the display's rate.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Services a game or a host hangs on the world (audio backend, input, renderer...).</summary>
    public ServiceBag Services { get; } = new();

    public bool IsDisposed { get; private set; }

    /// <summary>Whether the host says the application is in the background (a minimised window).</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Raised with true when the application goes to the background and false when it is back.</summary>
    public event Action<bool>? ApplicationPauseChanged;

    /// <summary>Called by the host; raises <see cref="ApplicationPauseChanged"/> only on a change.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsApplicationPaused) return;
        IsApplicationPaused = paused;
        ApplicationPauseChanged?.Invoke(paused);
    }

    /// <summary>Raised when an object leaves the active hierarchy (physics drops its pairs).</summary>
    public event Action<SceneObject>? ObjectDeactivated;

    /// <summary>Raised after a component has been destroyed.</summary>
    public event Action<Behaviour>? ComponentDestroyed;

    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Add(system);

    /// <summary>
    /// The world's one <typeparamref name="T"/>, made by <paramref name="make"/> and kept the first time
    /// it is asked for. Given a static lambda, asking again is a lookup that makes nothing.
    /// </summary>
    public T GetOrAdd<T>(Func<World, T> make) where T : class
    {
        var service = Services.Get<T>();
        if (service == null) Services.Set(service = make(this));
        return service;
    }

    /// <summary>As <see cref="GetOrAdd{T}"/>, for a system that is stepped in <paramref name="phase"/> of every frame from when it is made.</summary>
    public T GetOrAddSystem<T>(FramePhase phase, Func<World, T> make) where T : class, IFrameSystem
    {
        var system = Services.Get<T>();
        if (system == null)
        {
            Services.Set(system = make(this));
            AddSystem(phase, system);
        }
        return system;
    }
    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    // ---- objects ----

    public SceneObject CreateObject(string name, Transform? parent = null, bool active = true) => new(this, name, parent, active);

    public SceneObject CreateObject(string name, SceneObject? parent, bool active = true) => new(this, name, parent?.Transform, active);

    /// <summary>Builds a prefab under <paramref name="parent"/> and activates it unless asked not to.</summary>
    public SceneObject Instantiate(Prefab prefab, Transform? parent = null, bool active = true)
    {
        var root = prefab.Build(this);
        if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        if (active) root.SetActive(true);
        return root;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
        if (!_inFrame) FlushDestroys();
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Behaviour component)
    {
        if (component.IsDestroyed || component.DestroyQueued) return;
        component.DestroyQueued = true;
        _destroyComponents.Add(component);
        if (!_inFrame) FlushDestroys();
    }

    public void MarkPersistent(SceneObject obj) => Scenes.MarkPersistent(obj);

    /// <summary>Components of type <typeparamref name="T"/> in the loaded scenes, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Scenes.Collect(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="FindObjectsOfType{T}(bool)"/> returns; allocates nothing once the list has grown.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Scenes.Collect(results, includeInactive);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scenes.FindFirst<T>(includeInactive);

    public SceneObject? FindWithTag(string tag) => FindTagged(tag).FirstOrDefault();

    public IEnumerable<SceneObject> FindTagged(string tag)
    {
        foreach (var scene in new[] { Scenes.SearchedScene, Scenes.PersistentScene })
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in Walk(root))
                    if (o.ActiveInHierarchy && o.Tag == tag) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (var c in o.Transform.Children.ToArray())
            foreach (var d in Walk(c.SceneObject)) yield return d;
    }

    /// <summary>
    /// Makes this world's context current on the calling thread until the scope is disposed, so
    /// that work started outside a frame (building the first scene, a test's set-up) resumes its
    /// awaits on the game thread too. Hosts hold it for their whole run.
    /// </summary>
    public IDisposable EnterGameThread() => new ContextScope(Async.Context);

    private sealed class ContextScope : IDisposable
    {
        private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

        public ContextScope(SynchronizationContext context) => SynchronizationContext.SetSynchronizationContext(context);

        public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
    }

    // ---- frame loop ----

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_inFrame) throw new InvalidOperationException("World.Step is not re-entrant.");
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Async.Context);
        _inFrame = true;
        try
        {
            Time.Advance(realDelta);
            RunSystems(FramePhase.Input, Time.FrameDeltaTime);
            RunFixedSteps();
            Lifecycle.RunPendingStarts();
            (FramesDrawn ? Lifecycle.Updates : Lifecycle.UndrawnUpdates).ForEach(static b => b.Update(), this);
            Routines.Step();
            Async.Step();
            RunSystems(FramePhase.Tweens, Time.FrameDeltaTime);
            RunSystems(FramePhase.Navigation, Time.FrameDeltaTime);
            (FramesDrawn ? Lifecycle.LateUpdates : Lifecycle.UndrawnLateUpdates).ForEach(static b => b.LateUpdate(), this);
            RunSystems(FramePhase.Camera, Time.FrameDeltaTime);
            RunSystems(FramePhase.Draw, Time.FrameDeltaTime);
            FlushDestroys();
            Scenes.ApplyPendingLoad();
        }
        finally
        {
            _inFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunFixedSteps()
    {
        var dt = Time.FixedDeltaTime;
        _fixedAccumulator += Time.FrameDeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= dt - 1e-7)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= dt;
            steps++;
            Time.FixedTime += dt;
            Lifecycle.RunPendingStarts();
            Time.InFixedStep = true;
            try
            {
                Lifecycle.FixedUpdates.ForEach(static b => b.FixedUpdate(), this);
                RunSystems(FramePhase.FixedStep, dt);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    private void RunSystems(FramePhase phase, float dt)
    {
        var list = _systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this, dt); }
            catch (Exception e) { Log.Error($"{list[i].GetType().Name} failed in {phase}: {e}"); }
        }
    }

    private void FlushDestroys()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps)
            {
                Lifecycle.Destroy(c);
                c.SceneObject.RemoveComponent(c);
            }
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Deactivate first so OnDisable runs for the whole subtree, then OnDestroy.
        if (o.ActiveInHierarchy)
        {
            o.SetActive(false);
        }
        DestroyTree(o);
        // A child leaves its parent (which makes it a root for a moment); then the root leaves its scene.
        if (o.Transform.Parent != null) o.Transform.SetParent(null, keepWorld: false);
        o.Scene?.RemoveRoot(o);
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var child in o.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in o.Components.ToArray()) Lifecycle.Destroy(c);
        o.IsDestroyed = true;
    }

    internal void RaiseDeactivated(SceneObject o) => ObjectDeactivated?.Invoke(o);
    internal void RaiseDestroyed(Behaviour c) => ComponentDestroyed?.Invoke(c);

    internal void LogHookFault(Behaviour b, Exception e) => Log.Error($"{b}: {e}");

    public void Dispose()
    {
        if (IsDisposed) return;
        Scenes.DropPrepared();
        foreach (var root in Scenes.ActiveScene.Roots.ToArray()) DestroyNow(root);
        foreach (var root in Scenes.PersistentScene.Roots.ToArray()) DestroyNow(root);
        IsDisposed = true;
        foreach (var d in Services.Disposables()) d.Dispose();
        Log.ReportRepeats();
    }
}
