/*
 * Empties the matching part of a worker's stack into a stand. Execute first collects the items of
 * the stand's type into _selected, then works from the end of that list, moving each item from the
 * carried list to the stand's repository and on to a slot. Items of other types stay carried. Onto
 * points the same instance at another stand between runs.
 */
using System.Runtime.CompilerServices;
using Hearth.Async;
using Hearth.Scenes;
using StackSystem;

namespace NPCSystem.Tasks;

/// <summary>A worker at a stand: places its items of the stand's kind, highest first, one per 50 ms, until none is left or the stand is full.</summary>
public sealed class GiveElementToStand : ITask
{
    public const int PlaceMilliseconds = 50;

    private Stand _stand;
    private readonly List<SceneObject> _objectsFromStack;
    private Transform _parent;
    private readonly NPCMovement _npcMovement;
    private readonly List<SceneObject> _selected = new();

    public GiveElementToStand(NPCMovement npcMovement, Stand stand, List<SceneObject>? objectsFromStack, Transform parent)
    {
        _npcMovement = npcMovement ?? throw new ArgumentNullException(nameof(npcMovement));
        _stand = stand ?? throw new ArgumentNullException(nameof(stand));
        // A null list becomes an empty one, so Execute then finds nothing to place.
        _objectsFromStack = objectsFromStack ?? new List<SceneObject>();
        _parent = parent ?? throw new ArgumentNullException(nameof(parent));
    }

    /// <summary>The same worker, at another stand: the task is reused trip after trip.</summary>
    public GiveElementToStand Onto(Stand stand, Transform parent)
    {
        _stand = stand ?? throw new ArgumentNullException(nameof(stand));
        _parent = parent ?? throw new ArgumentNullException(nameof(parent));
        return this;
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    public async ValueTask Execute(RunToken run)
    {
        var wait = _npcMovement.World.Async;
        _selected.Clear();
        // Carried order is kept, so the last match is the highest. With types A, B, A on the stack
        // and a stand for A, the third item is placed first, then the first, and B stays.
        foreach (var o in _objectsFromStack)
        {
            var c = o.GetComponent<CollectObject>();
            if (c != null && c.type == _stand.type) _selected.Add(o);
        }
        while (!run.IsCancellationRequested && _stand.Repo.HasSpace() && _selected.Count > 0)
        {
            var item = _selected[^1];
            _selected.RemoveAt(_selected.Count - 1);
            _objectsFromStack.Remove(item);
            // The test is on the whole stack, not on the matches, so leftovers of another type
            // keep the carrying pose.
            if (_objectsFromStack.Count == 0) _npcMovement.SetCarryAnimation(false);
            // A jump still running would go on moving the item after it is set in its slot.
            item.GetComponent<CollectObject>()!.KillAllTweens();
            _stand.Repo.AddObject(item);
            var slot = _stand.Repo.GetFirstAvailableTransform();
            item.Transform.SetPositionAndRotation(slot.Position, slot.Rotation);
            item.Transform.SetParent(_parent, keepWorld: true);
            if (!await wait.TryDelay(PlaceMilliseconds, run)) break;
        }
        _selected.Clear();
    }
}
