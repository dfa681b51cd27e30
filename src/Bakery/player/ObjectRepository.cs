using Core;
using Hearth.Scenes;

namespace TransformationSystem;

/// <summary>
/// Items in slots: item k stands at slot k, the newest last. Callers check <see cref="HasSpace"/>
/// before adding; the repository itself does not.
/// </summary>
public sealed class ObjectRepository : IObjectRepository
{
    private readonly List<SceneObject> _repo;
    private readonly List<Transform> _positonTransforms;

    public ObjectRepository(IEnumerable<Transform> positonTransforms, List<SceneObject>? repo = null)
    {
        _positonTransforms = new List<Transform>(positonTransforms);
        _repo = repo ?? new List<SceneObject>();
    }

    public event Action? OnAddItem;
    public event Action? OnRemoveItem;

    public void AddObject(SceneObject obj)
    {
        _repo.Add(obj);
        OnAddItem?.Invoke();
    }

    public SceneObject RemoveAndGetObject()
    {
        var last = _repo[^1];
        _repo.RemoveAt(_repo.Count - 1);
        OnRemoveItem?.Invoke();
        return last;
    }

    public bool UpdateObject(SceneObject update) => false;

    /// <summary>The slot of the newest item: ask right after adding it.</summary>
    public Transform GetFirstAvailableTransform()
    {
        var index = _repo.Count - 1;
        if (index < 0 || index >= _positonTransforms.Count)
            throw new IndexOutOfRangeException("This index is outside of the array. First add element than take tranform value");
        return _positonTransforms[index];
    }

    public bool HasSpace() => _repo.Count < _positonTransforms.Count;
    public bool HasItem() => _repo.Count > 0;
    public int GetMax() => _positonTransforms.Count;
    public int GetRemainingSpace() => _positonTransforms.Count - _repo.Count;

    /// <summary>Without a query, the live list itself.</summary>
    public IEnumerable<SceneObject> GetAll(Func<SceneObject, bool>? query = null) => query == null ? _repo : _repo.Where(query);
}
