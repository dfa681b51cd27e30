using System.Numerics;

namespace Hearth.Physics;

/// <summary>What a ray struck: the collider, the point and surface normal there, and how far along the ray.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
