using System.Numerics;
using Hearth.Navigation;
using Hearth.Physics;
using Hearth.Scenes;

namespace Bakery.Scenes;

/// <summary>
/// Things people walk around: each gets a solid box the player slides along and a matching
/// obstacle for the navigation grid. Obstacles of a group can be switched off (a zone's walls).
/// </summary>
public sealed class Solids : INavObstacleSource
{
    private readonly List<(SceneObject Owner, NavObstacle Obstacle)> _items = new();

    public IReadOnlyList<(SceneObject Owner, NavObstacle Obstacle)> Items => _items;

    /// <summary>Adds a solid box (local centre and size, on the object's yaw) to <paramref name="owner"/>.</summary>
    public BoxCollider Add(SceneObject owner, Vector3 localCenter, Vector3 size)
    {
        var box = owner.AddComponent(new BoxCollider { Center = localCenter, Size = size });
        var world = owner.Transform.TransformPoint(localCenter);
        var yaw = owner.Transform.EulerAngles.Y;
        var scale = owner.Transform.LossyScale;
        _items.Add((owner, NavObstacle.Box(world, new Vector2(size.X * 0.5f * scale.X, size.Z * 0.5f * scale.Z), yaw)));
        return box;
    }

    /// <summary>Only obstacles whose owner is in the scene and active block the way.</summary>
    public void CollectObstacles(List<NavObstacle> into)
    {
        foreach (var (owner, obstacle) in _items)
            if (!owner.IsDestroyPending && owner.ActiveInHierarchy) into.Add(obstacle);
    }
}
