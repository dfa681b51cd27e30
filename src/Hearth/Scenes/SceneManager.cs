namespace Hearth.Scenes;

/// <summary>
/// Scenes registered by build index as builder functions. Loading replaces the current scene at
/// the end of the frame; objects marked persistent live in a scene of their own and survive.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Action<World> Build)> _registry = new();
    private int? _pendingLoad;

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

    public void Register(int buildIndex, string name, Action<World> build) => _registry[buildIndex] = (name, build);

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

    public void MarkPersistent(SceneObject o)
    {
        var root = o.Transform;
        while (root.Parent != null) root = root.Parent;
        var obj = root.SceneObject;
        if (obj.Scene == PersistentScene) return;
        obj.Scene?.RemoveRoot(obj);
        PersistentScene.AddRoot(obj);
        SetScene(obj, PersistentScene);
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) SetScene(c.SceneObject, s);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingLoad is not int index) return;
        _pendingLoad = null;
        Replace(index);
    }

    private void Replace(int index)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) _world.DestroyNow(root);
        var (name, build) = _registry[index];
        ActiveScene = new Scene(name, index);
        build(_world);
        SceneLoaded?.Invoke(ActiveScene);
    }

    internal void Collect<T>(List<T> into, bool includeInactive) where T : class
    {
        ActiveScene.Collect(into, includeInactive);
        PersistentScene.Collect(into, includeInactive);
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class =>
        ActiveScene.FindFirst<T>(includeInactive) ?? PersistentScene.FindFirst<T>(includeInactive);
}
