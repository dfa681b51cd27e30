/*
 * Sets a bundle's local position from a static count shared by all instances: the remainder picks
 * the ground slot, the quotient the layer, and each placement advances the count.
 */
using System.Numerics;
using Hearth.Scenes;

namespace MoneySystem;

/// <summary>The money pile's placement without the jump: the bundle lands in its slot at once.</summary>
public sealed class MoneyPlacer
{
    public const float Multiplier = 2f;

    static MoneyPlacer() => Core.GameWorld.RegisterReset(static () => Index = 0);

    public static int Index;

    private readonly List<Vector3> _groundPositions;
    private readonly int _childCount;

    public MoneyPlacer(List<Vector3> groundPositions)
    {
        ArgumentNullException.ThrowIfNull(groundPositions);
        // With zero slots, PlaceObject would divide by zero.
        if (groundPositions.Count == 0) throw new ArgumentException("The money pile needs at least one ground slot.", nameof(groundPositions));
        _groundPositions = groundPositions;
        _childCount = groundPositions.Count;
    }

    public void PlaceObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // With 4 slots, index 9 gives slot 1 on layer 2; at ground Y 0 that is height 0.4.
        var ground = _groundPositions[Index % _childCount];
        var layer = Index / _childCount;
        obj.Transform.LocalPosition = new Vector3(ground.X, (ground.Y + 0.1f) * layer * Multiplier, ground.Z);
        Index += 1;
    }
}
