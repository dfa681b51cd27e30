using Hearth.Scenes;

namespace NPCSystem.Tasks;

/// <summary>What the worker tasks share: putting one item onto a worker's stack by the stacking rule.</summary>
public static class WorkerStack
{
    /// <summary>
    /// The item stops what it was doing, takes the height above the top carried item and jumps onto
    /// the stack point while it turns to its carried rotation.
    /// </summary>
    public static void PutOnStack(SceneObject item, List<SceneObject> stackObjects, Transform parent, float jumpPower, float duration, int numJumps, NPCMovement movement)
    {
        var collect = item.GetComponent<CollectObject>() ?? throw new InvalidOperationException($"'{item.Name}' is not an item.");
        collect.Collect();
        if (stackObjects.Count == 0)
        {
            collect.targetY = 0;
        }
        else
        {
            var top = stackObjects[^1].GetComponent<CollectObject>();
            collect.targetY = top == null ? 0 : top.targetY + top.distanceValue;
        }
        stackObjects.Add(item);
        movement.SetCarryAnimation(true);
        AnimatedCollectable.Collect(collect, parent, collect.targetY, jumpPower, numJumps, duration, collect.rotation);
    }
}
