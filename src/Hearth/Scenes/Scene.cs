namespace Hearth.Scenes;

/// <summary>The root objects of one loaded scene.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    // While asleep: the roots in the order they were made active, which is the order they wake in.
    private readonly List<SceneObject> _wakeOrder = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>
    /// A live view of the list, which is why SceneManager.Replace copies it before destroying the
    /// roots.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Built ahead and not loaded yet: its objects are inactive in the hierarchy whatever their own flags say.</summary>
    public bool Asleep { get; internal set; }

    /// <summary>A root of this sleeping scene was made active (or made active): it wakes in that turn.</summary>
    internal void NoteActivated(SceneObject root)
    {
        if (!_wakeOrder.Contains(root)) _wakeOrder.Add(root);
    }

    /// <summary>Ends the sleep: every root that is active by its own flag wakes, in the order it was made active.</summary>
    internal void Wake()
    {
        Asleep = false;
        var order = _wakeOrder.ToArray();
        _wakeOrder.Clear();
        foreach (var root in order)
            if (root.Scene == this && root.Transform.Parent == null) root.OnParentChanged();
        // Roots that came to this scene some other way (let go by a parent) wake after them.
        foreach (var root in _roots.ToArray()) root.OnParentChanged();
    }

    internal void AddRoot(SceneObject o)
    {
        // A root added twice keeps one entry, so a search does not collect its tree twice.
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    // Collecting runs no hooks, so the roots cannot change under it and need no snapshot.
    internal void Collect<T>(List<T> into, bool includeInactive) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
            if (!_roots[i].IsDestroyed) _roots[i].GetComponentsInChildren(into, includeInactive);
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].IsDestroyed) continue;
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
