using System.Numerics;
using Hearth.Scenes;

namespace Extensions;

public static class PlayerStackExtension
{
    private const float Moved = 1e-4f;

    /// <summary>
    /// Lays a carried stack out again after items left it: the bottom item at local height 0, each
    /// other one on the item below at that item's height plus its height step.
    /// </summary>
    public static void ReplaceStack(this IReadOnlyList<SceneObject> stackObjects)
    {
        ArgumentNullException.ThrowIfNull(stackObjects);
        CollectObject? below = null;
        for (var i = 0; i < stackObjects.Count; i++)
        {
            var obj = stackObjects[i];
            var item = obj.GetComponent<CollectObject>() ?? throw new InvalidOperationException($"'{obj.Name}' is not an item.");
            var h = below == null ? 0f : below.targetY + below.distanceValue;
            if (MathF.Abs(item.targetY - h) > Moved && item.GetTweenCoount() > 0)
            {
                // Its collect jump still heads for the old height; land it where it now belongs.
                item.KillAllTweens();
                obj.Transform.LocalEulerAngles = item.rotation;
            }
            obj.Transform.LocalPosition = new Vector3(0, h, 0);
            item.targetY = h;
            below = item;
        }
    }
}
