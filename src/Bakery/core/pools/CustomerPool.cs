using System.Numerics;
using Hearth.Scenes;

namespace ObjectPools;

/// <summary>Customers keep the way they were facing when they come back.</summary>
public sealed class CustomerPool : Poolable
{
    public override void OnObjectReleased(SceneObject obj)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, keepWorld: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
    }
}
