using Hearth.Scenes;

namespace Hearth.Physics;

/// <summary>Base of the shapes the physics step knows. A trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}
