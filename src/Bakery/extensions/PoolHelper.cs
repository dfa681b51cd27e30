using Core;
using Hearth.Scenes;

namespace Assets.Scripts.Extensions;

/// <summary>Sends the items a character holds back to the pools of their kinds.</summary>
public static class PoolHelper
{
    /// <summary>Releases every item of <paramref name="list"/> to its pool, then empties the list (non-items too).</summary>
    public static void RemoveElementFromNPC(List<SceneObject> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        try
        {
            foreach (var obj in list)
            {
                var item = obj.GetComponent<CollectObject>();
                if (item != null) ReleaseItem(item);
            }
        }
        finally
        {
            // Even after a failed release: what was handed back must not be handed back twice.
            list.Clear();
        }
    }

    /// <summary>Releases every item on <paramref name="tf"/> and its active descendants to its pool.</summary>
    public static void RemoveElementFromNPC(Transform tf)
    {
        ArgumentNullException.ThrowIfNull(tf);
        // Collected first: releasing moves the items under their pools, out of this tree.
        foreach (var item in tf.SceneObject.GetComponentsInChildren<CollectObject>()) ReleaseItem(item);
    }

    private static void ReleaseItem(CollectObject item)
    {
        item.Release();
        PoolManager.Instance.AccessPoolWithType(item.type).Pool.Release(item.SceneObject);
    }
}
