namespace Hearth.Scenes;

/// <summary>Runs the activation hooks and keeps the per-frame hook lists of a world.</summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startSnapshot = new();
    internal readonly BehaviourList FixedUpdates = new();
    internal readonly BehaviourList Updates = new();
    internal readonly BehaviourList LateUpdates = new();

    // The same lists without the hooks marked [PictureOnly], walked in frames nobody draws; each keeps
    // the order of activation, so a drawn frame runs every hook where it always ran.
    internal readonly BehaviourList UndrawnUpdates = new();
    internal readonly BehaviourList UndrawnLateUpdates = new();

    private readonly Stack<List<SceneObject>> _objectLists = new();

    public Lifecycle(World world) => _world = world;

    /// <summary>A cleared list for a walk over objects; activations nest, so there is a stack of them.</summary>
    internal List<SceneObject> RentObjectList() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();

    internal void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    /// <summary>The component's object is active in the hierarchy: wake it and, if it is enabled, enable it.</summary>
    public void Activate(Behaviour c)
    {
        if (c.IsDestroyed) return;
        if (!c.AwakeCalled)
        {
            c.AwakeCalled = true;
            Guard(c, static b => b.Awake());
            // Awake may have switched the object or the component off again.
            if (!c.SceneObject.ActiveInHierarchy || c.IsDestroyed) return;
        }
        if (!c.Enabled || c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = true;
        if ((c.Hooks & HookMask.FixedUpdate) != 0) FixedUpdates.Add(c);
        if ((c.Hooks & HookMask.Update) != 0) Updates.Add(c);
        if ((c.Hooks & HookMask.LateUpdate) != 0) LateUpdates.Add(c);
        if ((c.Hooks & (HookMask.Update | HookMask.PictureUpdate)) == HookMask.Update) UndrawnUpdates.Add(c);
        if ((c.Hooks & (HookMask.LateUpdate | HookMask.PictureLateUpdate)) == HookMask.LateUpdate) UndrawnLateUpdates.Add(c);
        Guard(c, static b => b.OnEnable());
        if (!c.StartCalled && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    public void Deactivate(Behaviour c)
    {
        if (!c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = false;
        if ((c.Hooks & HookMask.FixedUpdate) != 0) FixedUpdates.Remove(c);
        if ((c.Hooks & HookMask.Update) != 0) Updates.Remove(c);
        if ((c.Hooks & HookMask.LateUpdate) != 0) LateUpdates.Remove(c);
        if ((c.Hooks & (HookMask.Update | HookMask.PictureUpdate)) == HookMask.Update) UndrawnUpdates.Remove(c);
        if ((c.Hooks & (HookMask.LateUpdate | HookMask.PictureLateUpdate)) == HookMask.LateUpdate) UndrawnLateUpdates.Remove(c);
        Guard(c, static b => b.OnDisable());
    }

    /// <summary>Calls Start on every component that became enabled since the last flush.</summary>
    public void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startSnapshot.Clear();
            _startSnapshot.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startSnapshot)
            {
                c.StartQueued = false;
                if (c.StartCalled || c.IsDestroyed) continue;
                if (!c.EnabledCallbackDone)
                {
                    continue; // it will be queued again when it is next enabled
                }
                c.StartCalled = true;
                Guard(c, static b => b.Start());
            }
        }
    }

    public void Destroy(Behaviour c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        c.IsDestroyed = true;
        if (c.AwakeCalled) Guard(c, static b => b.OnDestroy());
        _world.Routines.StopAll(c);
        _world.RaiseDestroyed(c);
    }

    // The hooks come as static lambdas: a method group (c.OnEnable) would make a delegate per call,
    // and pooled objects switch on and off all the time.
    private void Guard(Behaviour c, Action<Behaviour> hook)
    {
        try { hook(c); }
        catch (Exception e) { _world.LogHookFault(c, e); }
    }
}
