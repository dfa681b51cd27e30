using System.Collections;

namespace Hearth.Scenes;

/// <summary>
/// Scenes registered by build index as builder functions. Loading replaces the current scene at
/// the end of the frame; objects marked persistent live in a scene of their own and survive.
/// A scene whose builder comes in parts can be prepared ahead: built a part a frame while the
/// current scene plays on, then swapped in when it is loaded.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, Registration> _registry = new();
    private int? _pendingLoad;

    // The scene being built ahead, asleep until it is loaded, and the rest of its builder.
    private Scene? _prepared;
    private IEnumerator? _preparedParts;

    // Where new root objects go while a part of a prepared scene is being built.
    private Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("Untitled", -1);
        PersistentScene = new Scene("Persistent", -2);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public int RegisteredCount => _registry.Count;

    /// <summary>Raised after a scene has been built and become the active one.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _registry[buildIndex] = new Registration(name, build, null);
    }

    /// <summary>
    /// Registers a scene built in parts: <paramref name="buildInParts"/> builds a share of the scene
    /// and yields, over and over. Its objects sleep until the last part is built and then wake in
    /// the order they were made active, whether the scene is built at once or prepared ahead over
    /// several frames (<see cref="Prepare"/>), so both give the same scene. A part that needs an
    /// object of the scene awake must therefore not be in it: nothing of it wakes before the end.
    /// </summary>
    public void Register(int buildIndex, string name, Func<World, IEnumerator> buildInParts)
    {
        ArgumentNullException.ThrowIfNull(buildInParts);
        _registry[buildIndex] = new Registration(name, null, buildInParts);
    }

    public bool IsRegistered(int buildIndex) => _registry.ContainsKey(buildIndex);

    /// <summary>Asks for a scene change; it happens at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered with build index {buildIndex}.");
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads a scene right away (start-up, tests); use <see cref="LoadScene"/> from inside a frame.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered with build index {buildIndex}.");
        _pendingLoad = null;
        using (_world.EnterGameThread()) Replace(buildIndex);
    }

    /// <summary>
    /// Starts building a scene registered in parts ahead of its load: one part at the end of each
    /// frame, while the current scene plays on. Its objects stay asleep (inactive in the hierarchy,
    /// not found by the world's searches) until <see cref="LoadScene"/> swaps it in, which builds
    /// whatever parts are left first. Preparing another scene, or loading another, drops it unwoken.
    /// A scene built in one piece has nothing to spread, and is simply built when it is loaded.
    /// </summary>
    public void Prepare(int buildIndex)
    {
        if (!_registry.TryGetValue(buildIndex, out var registration)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered with build index {buildIndex}.");
        if (registration.BuildInParts == null || _prepared?.BuildIndex == buildIndex) return;
        DropPrepared();
        _prepared = new Scene(registration.Name, buildIndex) { Asleep = true };
        _preparedParts = registration.BuildInParts(_world);
    }

    /// <summary>The scene being prepared ahead, or null.</summary>
    public Scene? PreparedScene => _prepared;

    /// <summary>True once every part of the prepared scene is built and it waits only for its load.</summary>
    public bool IsPrepared => _prepared != null && _preparedParts == null;

    /// <summary>The scene new root objects join: the one whose part is being built, else the active one.</summary>
    internal Scene SceneForNewRoots => _building ?? ActiveScene;

    public void MarkPersistent(SceneObject o)
    {
        var root = o.Transform;
        while (root.Parent != null) root = root.Parent;
        var obj = root.SceneObject;
        if (obj.Scene == PersistentScene) return;
        obj.Scene?.RemoveRoot(obj);
        PersistentScene.AddRoot(obj);
        SetScene(obj, PersistentScene);
        // Taken out of a sleeping scene, it is awake like every persistent object.
        obj.OnParentChanged();
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) SetScene(c.SceneObject, s);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingLoad is int index)
        {
            _pendingLoad = null;
            Replace(index);
        }
        else if (_preparedParts != null)
        {
            BuildPreparedPart();
        }
    }

    private void BuildPreparedPart()
    {
        var parts = _preparedParts!;
        _building = _prepared;
        bool more;
        try { more = parts.MoveNext(); }
        finally { _building = null; }
        if (more) return;
        (parts as IDisposable)?.Dispose();
        _preparedParts = null;
    }

    private void Replace(int index)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) _world.DestroyNow(root);
        var registration = _registry[index];
        if (registration.BuildInParts == null)
        {
            DropPrepared();
            ActiveScene = new Scene(registration.Name, index);
            registration.Build!(_world);
        }
        else
        {
            if (_prepared?.BuildIndex != index) Prepare(index);
            while (_preparedParts != null) BuildPreparedPart();
            var scene = _prepared!;
            _prepared = null;
            ActiveScene = scene;
            scene.Wake();
        }
        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>Destroys a scene that was being prepared; none of its objects ever woke.</summary>
    internal void DropPrepared()
    {
        if (_prepared == null) return;
        (_preparedParts as IDisposable)?.Dispose();
        _preparedParts = null;
        var scene = _prepared;
        _prepared = null;
        foreach (var root in scene.Roots.ToArray()) _world.DestroyNow(root);
    }

    // A builder searching while its scene is built ahead finds that scene, as it would built at once
    // (the old scene is gone by then); everyone else finds the scene that is playing.
    internal Scene SearchedScene => _building ?? ActiveScene;

    internal void Collect<T>(List<T> into, bool includeInactive) where T : class
    {
        SearchedScene.Collect(into, includeInactive);
        PersistentScene.Collect(into, includeInactive);
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class =>
        SearchedScene.FindFirst<T>(includeInactive) ?? PersistentScene.FindFirst<T>(includeInactive);

    private sealed record Registration(string Name, Action<World>? Build, Func<World, IEnumerator>? BuildInParts);
}
