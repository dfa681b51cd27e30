namespace Hearth.Scenes;

/// <summary>The root objects of one loaded scene.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void Collect<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var root in _roots.ToArray())
            if (!root.IsDestroyed) into.AddRange(root.GetComponentsInChildren<T>(includeInactive));
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
