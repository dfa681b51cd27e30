namespace Hearth.Physics;

/// <summary>The shapes with a radius: spheres and capsules.</summary>
public abstract class RoundCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }
}
