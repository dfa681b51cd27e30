/*
 * Unloads a worker's stack into a station's input repository. Execute copies the stack in reverse,
 * then for each item checks for space, hands it over, and starts a turn and a jump towards its
 * slot. The item belongs to the repository as soon as it is added, while its flight is still to
 * come. Item types are not compared here, so the repository given to the constructor or to Into
 * has to suit the stack.
 */
using System.Runtime.CompilerServices;
using Core;
using Extensions;
using Hearth.Async;
using Hearth.Scenes;
using Hearth.Tweening;

namespace NPCSystem.Tasks;

/// <summary>A worker at a station's input: drops its items there top first, one per 50 ms, until it is empty or the input is full.</summary>
public sealed class GiveItemToMachine : ITask
{
    public const int DropMilliseconds = 50;
    public const float DropSeconds = 0.25f;
    public const float DropJumpPower = 1.5f;

    private readonly List<SceneObject> _stackObjects;
    private IObjectRepository _repo;
    private Transform _parent;
    private readonly NPCMovement _npcMovement;
    private readonly List<SceneObject> _topFirst = new();

    public GiveItemToMachine(NPCMovement movement, List<SceneObject> stackObjects, IObjectRepository repo, Transform parent)
    {
        _npcMovement = movement ?? throw new ArgumentNullException(nameof(movement));
        _stackObjects = stackObjects ?? throw new ArgumentNullException(nameof(stackObjects));
        _repo = repo ?? throw new ArgumentNullException(nameof(repo));
        _parent = parent ?? throw new ArgumentNullException(nameof(parent));
    }

    /// <summary>The same worker, at another input: the task is reused trip after trip.</summary>
    public GiveItemToMachine Into(IObjectRepository repo, Transform parent)
    {
        _repo = repo ?? throw new ArgumentNullException(nameof(repo));
        _parent = parent ?? throw new ArgumentNullException(nameof(parent));
        return this;
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    public async ValueTask Execute(RunToken run)
    {
        var wait = _npcMovement.World.Async;
        _topFirst.Clear();
        // The loop below removes from _stackObjects, which would break a foreach over that same
        // list. A stack of a, b, c is copied as c, b, a.
        for (var i = _stackObjects.Count - 1; i >= 0; i--) _topFirst.Add(_stackObjects[i]);
        foreach (var item in _topFirst)
        {
            // Space is tested anew for each item, since the input can fill between drops; what is
            // left stays on the stack.
            if (!_repo.HasSpace()) break;
            var collect = item.GetComponent<CollectObject>() ?? throw new InvalidOperationException($"'{item.Name}' is not an item.");
            collect.Release();
            _stackObjects.Remove(item);
            _stackObjects.ReplaceStack();
            _repo.AddObject(item);
            var slot = _repo.GetFirstAvailableTransform();
            var tf = item.Transform;
            var tweens = item.World.Tweens();
            // Both tweens last 0.25 s while the next drop follows after 50 ms, so about five items
            // can be in flight at once.
            collect.AddElementToTweens(tweens.Rotate(tf, slot.EulerAngles, DropSeconds, RotateMode.FastBeyond360).SetOwner(item));
            // The new parent is set through the completion callback, so the item changes parent on
            // landing and not at take-off.
            collect.AddElementToTweens(tweens.Jump(tf, slot.Position, DropJumpPower, 1, DropSeconds).SetOwner(item)
                .OnComplete(collect.ParentOnLanding(_parent)));
            if (_stackObjects.Count == 0) _npcMovement.SetCarryAnimation(false);
            // A cancelled wait stops further drops, but the item just handed over stays with the
            // repository.
            if (!await wait.TryDelay(DropMilliseconds, run)) break;
        }
        _topFirst.Clear();
    }
}
