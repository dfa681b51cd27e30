/*
 * Keeps a scene's parentless objects in the order they were added and searches their trees for
 * components. SceneObject adds and removes itself here as its parent changes, and SceneManager
 * queries the active scene first, then the persistent one.
 */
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
    /// <summary>
    /// A live view of the list, which is why SceneManager.Replace copies it before destroying the
    /// roots.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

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
