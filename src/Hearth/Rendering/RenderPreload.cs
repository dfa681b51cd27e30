using Hearth.Scenes;

namespace Hearth.Rendering;

/// <summary>
/// Meshes a scene will need, queued so that a renderer uploads them ahead of their first draw
/// (behind a loading screen) rather than in the frame that first shows them. A renderer takes
/// from the queue within a time budget each frame; without a renderer the queue just waits.
/// Once the queue exists, every scene that loads queues its renderers, inactive ones too, so
/// what the loading screen did not foresee still uploads before the scene's first frames.
/// </summary>
public sealed class RenderPreload
{
    private readonly Queue<Mesh> _queue = new();
    private readonly HashSet<Mesh> _queued = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>The world's queue, created on first use.</summary>
    public static RenderPreload Of(World world) =>
        world.GetOrAdd(static w =>
        {
            var preload = new RenderPreload();
            w.Scenes.SceneLoaded += preload.AddScene;
            return preload;
        });

    /// <summary>Meshes waiting for upload.</summary>
    public int Pending => _queue.Count;

    public bool IsQueued(Mesh mesh) => _queued.Contains(mesh);

    /// <summary>Queues a mesh once (a mesh already waiting is not queued again).</summary>
    public void Add(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (_queued.Add(mesh)) _queue.Enqueue(mesh);
    }

    public void AddRange(IEnumerable<Mesh> meshes)
    {
        foreach (var m in meshes) Add(m);
    }

    /// <summary>Queues the meshes of every renderer under <paramref name="root"/>, inactive ones too.</summary>
    public void AddTree(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _renderers.Clear();
        root.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers)
            if (r.Mesh != null) Add(r.Mesh);
        _renderers.Clear();
    }

    /// <summary>Queues the meshes of every renderer in <paramref name="scene"/>, inactive ones too.</summary>
    public void AddScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var root in scene.Roots) AddTree(root);
    }

    /// <summary>The next mesh to upload, for renderers.</summary>
    public bool TryTake(out Mesh mesh)
    {
        if (!_queue.TryDequeue(out mesh!)) return false;
        _queued.Remove(mesh);
        return true;
    }
}
