using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Rendering;

/// <summary>
/// A camera pose the <see cref="CameraBrain"/> can put the real camera in. With a
/// <see cref="Follow"/> target it looks at the target (plus <see cref="Offset"/>) from
/// <see cref="Distance"/> away at <see cref="Angles"/>, trailing it smoothly; without one it is
/// its own object's pose. The brain shows the enabled one with the highest priority.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private Vector3 _pivot;
    private bool _hasPivot;

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }

    /// <summary>Added to the follow target's position to get the point looked at.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Euler angles in degrees; the default looks down 50° and is turned 45°.</summary>
    public Vector3 Angles { get; set; } = new(50f, 45f, 0f);

    /// <summary>How far back from the point looked at the camera stands.</summary>
    public float Distance { get; set; } = 30f;

    /// <summary>Half the view height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 8f;

    public float FieldOfView { get; set; } = 40f;

    /// <summary>Seconds the follow takes to close most (63%) of a gap; 0 sticks to the target.</summary>
    public float Damping { get; set; } = 0.25f;

    internal long EnableOrder;

    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>Jumps straight to the target, skipping the damping (after a teleport).</summary>
    public void SnapToTarget() => _hasPivot = false;

    internal void StepPose(float deltaTime)
    {
        if (Follow == null || Follow.SceneObject.IsDestroyed)
        {
            Position = Transform.Position;
            Rotation = Transform.Rotation;
            return;
        }
        var target = Follow.Position + Offset;
        if (!_hasPivot || Damping <= 0f)
        {
            _pivot = target;
            _hasPivot = true;
        }
        else if (deltaTime > 0f)
        {
            _pivot += (target - _pivot) * (1f - MathF.Exp(-deltaTime / Damping));
        }
        Rotation = EulerMath.FromEuler(Angles);
        Position = _pivot - Vector3.Transform(Vector3.UnitZ, Rotation) * Distance;
        Transform.SetPositionAndRotation(Position, Rotation);
    }

    protected internal override void OnEnable()
    {
        _hasPivot = false;
        CameraBrain.Of(World).Register(this);
    }

    protected internal override void OnDisable() => CameraBrain.Of(World).Unregister(this);
}
