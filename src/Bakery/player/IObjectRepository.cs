using Hearth.Scenes;

namespace Core;

/// <summary>A place where items stand in numbered slots: a field, a tray, a stand, a character's back.</summary>
public interface IObjectRepository
{
    void AddObject(SceneObject obj);
    SceneObject RemoveAndGetObject();
    bool UpdateObject(SceneObject update);
    Transform GetFirstAvailableTransform();
    bool HasSpace();
    bool HasItem();
    int GetMax();
    int GetRemainingSpace();
    IEnumerable<SceneObject> GetAll(Func<SceneObject, bool>? query = null);

    event Action? OnAddItem;
    event Action? OnRemoveItem;
}
