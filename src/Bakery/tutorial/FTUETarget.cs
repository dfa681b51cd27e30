using Hearth.Scenes;

/// <summary>A guidance target: a place, an id and a priority (smaller is more urgent).</summary>
public sealed class FTUETarget
{
    public readonly Transform _target;
    public readonly string _id;
    public readonly int _priority;

    public FTUETarget(Transform target, string ID, int priority)
    {
        _target = target;
        _id = ID;
        _priority = priority;
    }

    public override string ToString() => $"{_id} ({_priority}) at '{_target.SceneObject.Name}'";
}
