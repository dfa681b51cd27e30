using Hearth.Scenes;

/// <summary>A guidance target: a place, an id and a priority (smaller is more urgent).</summary>
public sealed class FTUETarget
{
    public readonly Transform _target;
    public readonly string _id;
    public readonly int _priority;

    /// <summary>
    /// Whether the camera swings over to show the place when it is off screen. A reminder of a place
    /// the player already knows (the pile, the desk, a field) leaves the camera alone: the arrow
    /// beside the baker is enough, and a swing would take the stick away every few seconds.
    /// </summary>
    public readonly bool _visitWhenOffScreen;

    public FTUETarget(Transform target, string ID, int priority, bool visitWhenOffScreen = true)
    {
        _target = target;
        _id = ID;
        _priority = priority;
        _visitWhenOffScreen = visitWhenOffScreen;
    }

    public override string ToString() => $"{_id} ({_priority}) at '{_target.SceneObject.Name}'";
}
