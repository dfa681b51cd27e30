using System.Numerics;
using Hearth.Scenes;
using Hearth.Tweening;

namespace MoneySystem;

/// <summary>
/// Lays bundles on the money pile: the ground slots in order, then further layers on top of them.
/// The count is shared by every placer (there is one pile), so a collected bundle frees its place.
/// </summary>
public sealed class AnimatedMoneyPlacer
{
    public const float Multiplier = 2f;

    static AnimatedMoneyPlacer() => Core.GameWorld.RegisterReset(static () => Index = 0);

    /// <summary>Bundles on the pile; the next bundle's slot number.</summary>
    public static int Index;

    private readonly List<Vector3> _groundPositions;
    private readonly int _childCount;
    private readonly float _duration;
    private readonly float _jumpPower;

    public AnimatedMoneyPlacer(List<Vector3> groundPositions, float duration, float jumpPower)
    {
        ArgumentNullException.ThrowIfNull(groundPositions);
        if (groundPositions.Count == 0) throw new ArgumentException("The money pile needs at least one ground slot.", nameof(groundPositions));
        _groundPositions = groundPositions;
        _childCount = groundPositions.Count;
        _duration = duration;
        _jumpPower = jumpPower;
    }

    /// <summary>Where bundle number <paramref name="index"/> lies, in the pile's local space.</summary>
    public Vector3 SlotPosition(int index)
    {
        var i = Math.Max(0, index);
        var ground = _groundPositions[i % _childCount];
        var layer = i / _childCount;
        return new Vector3(ground.X, (ground.Y + 0.2f) * layer * Multiplier, ground.Z);
    }

    public void PlaceObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var target = SlotPosition(Index);
        obj.World.Tweens().LocalJump(obj.Transform, target, _jumpPower, 1, _duration).SetOwner(obj);
        Index += 1;
    }
}
