/*
 * Serves one stop of a customer at a stand, moving stock one item at a time onto the list it
 * carries. Execute first polls until the stand has an item, then alternates a wait with a call to
 * Take until the wanted count reaches zero. Both loops also stop when the day ends, and a
 * cancelled run leaves at its next check. One instance serves many stops, so For has to set the
 * stand, the waiting spot and the count before Execute is run again.
 */
using System.Runtime.CompilerServices;
using DataModels;
using Hearth.Async;
using Hearth.Scenes;
using StackSystem;

namespace NPCSystem.Tasks;

/// <summary>
/// A customer at a stand: waits for stock, then takes what it wants one item per 500 ms of game
/// time, each item jumping onto its stack; frees its waiting spot when it has all it wants.
/// </summary>
public sealed class GetItemFromStand : ITask
{
    public const int PollMilliseconds = 500;

    private Stand _selectedStand;
    private Transform _targetTransform;
    private readonly List<SceneObject> _stackObjects;
    private readonly Transform _parent;
    private readonly ThoughtCloud _cloud;
    private readonly NPCMovement _npcMovement;
    /// <summary>
    /// Counts down from the wanted number, one per call of Take; zero ends the taking loop.
    /// </summary>
    private int _itemCounter;
    private readonly float _jumpPower;
    private readonly float _duration;
    private readonly int _numJumps;

    public GetItemFromStand(NPCMovement npcMovemet, Transform transform, Stand selectedStand, Transform targetTransform, List<SceneObject> stackObjects,
        Transform parent, float jumpPower, float duration, int numJumps, ThoughtCloud cloud, int itemCount)
    {
        _npcMovement = npcMovemet ?? throw new ArgumentNullException(nameof(npcMovemet));
        _selectedStand = selectedStand ?? throw new ArgumentNullException(nameof(selectedStand));
        _targetTransform = targetTransform ?? throw new ArgumentNullException(nameof(targetTransform));
        _stackObjects = stackObjects ?? throw new ArgumentNullException(nameof(stackObjects));
        _parent = parent ?? throw new ArgumentNullException(nameof(parent));
        _cloud = cloud ?? throw new ArgumentNullException(nameof(cloud));
        _jumpPower = jumpPower;
        _duration = duration;
        _numJumps = numJumps;
        _itemCounter = itemCount;
    }

    /// <summary>The same customer at its next stand: the task is reused stop after stop.</summary>
    public GetItemFromStand For(Stand selectedStand, Transform targetTransform, int itemCount)
    {
        _selectedStand = selectedStand ?? throw new ArgumentNullException(nameof(selectedStand));
        _targetTransform = targetTransform ?? throw new ArgumentNullException(nameof(targetTransform));
        _itemCounter = itemCount;
        return this;
    }

    /// <summary>Items still wanted.</summary>
    public int ItemsWanted => _itemCounter;

    private static bool IsDay => NightDayCycle.CurrentState == DayState.DayStart;

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    public async ValueTask Execute(RunToken run)
    {
        if (run.IsCancellationRequested) return;
        var wait = _selectedStand.World.Async;

        // Stock that is already there skips this loop, so the customer goes straight on to taking.
        while (!_selectedStand.HasElement() && IsDay)
        {
            if (!await wait.TryDelay(PollMilliseconds, run))
            {
                _cloud.SetVisible(false);
                return;
            }
        }
        if (!IsDay) return;

        while (IsDay && _itemCounter > 0)
        {
            // The wait comes before the take, so the first item leaves 500 ms after stock is seen,
            // and three items need at least 1.5 s. If the stand has run out meanwhile, this pass
            // takes nothing and the loop tries again.
            if (!await wait.TryDelay(PollMilliseconds, run)) return;
            // Night may have fallen during the wait: nothing more leaves the stand then.
            if (IsDay && _itemCounter > 0 && _selectedStand.HasElement()) Take();
            if (run.IsCancellationRequested) return;
        }
        _selectedStand.ResetElement(_targetTransform);
    }

    /// <summary>
    /// The caller checks for stock just before the call, with no await in between, so there is an
    /// item to give.
    /// </summary>
    private void Take()
    {
        var item = _selectedStand.GiveElementToCustomer();
        var collect = item.GetComponent<CollectObject>() ?? throw new InvalidOperationException($"'{item.Name}' on a stand is not an item.");
        collect.Collect();
        if (_stackObjects.Count == 0)
        {
            collect.targetY = 0;
        }
        else
        {
            var top = _stackObjects[^1].GetComponent<CollectObject>();
            // The height has to be worked out before the item is added, or the item would be its
            // own top. With a top item at 0.6 and a distanceValue of 0.3, the new one goes to 0.9.
            collect.targetY = top == null ? 0 : top.targetY + top.distanceValue;
        }
        _stackObjects.Add(item);
        _npcMovement.SetCarryAnimation(true);
        AnimatedCollectable.Collect(collect, _parent, collect.targetY, _jumpPower, _numJumps, _duration, collect.rotation);
        item.Transform.SetParent(_parent, keepWorld: true);
        _itemCounter--;
        _cloud.SetCount(_itemCounter);
    }
}
