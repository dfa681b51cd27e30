using System.Numerics;
using Hearth.Scenes;

namespace ObjectPools;

/// <summary>Floating cash labels: copies live under a place in the on-screen canvas.</summary>
public sealed class CashUIPool : Poolable
{
    /// <summary>Set in the scene: where in the canvas the labels live.</summary>
    public Transform? parent;

    protected override Transform Home => parent ?? Transform;

    public override void OnObjectReleased(SceneObject obj)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(Home, keepWorld: false);
        obj.Transform.LocalPosition = Vector3.Zero;
    }
}
