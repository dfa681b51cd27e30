/*
 * Keeps a scene node's components and its two active flags, and decides when those components are
 * activated or deactivated. SetActive, reparenting, waking a sleeping scene and marking an object
 * persistent lead to UpdateHierarchyActive, which compares the wanted state with the stored one
 * and, on a change, walks the subtree and hands components to World.Lifecycle. Transform holds the
 * parent links and calls back here during SetParent: detach, attach, then OnParentChanged, in that
 * order. The lookup methods read the component lists directly and use the stored hierarchy flag to
 * skip inactive branches.
 */
namespace Hearth.Scenes;

/// <summary>A node of the scene: a name, a tag, an active flag, a <see cref="Transform"/> and components.</summary>
public sealed class SceneObject
{
    private readonly List<Behaviour> _components = new();
    private bool _activeSelf;
    /// <summary>
    /// Stored result of the own flag, the parent's state and the scene being awake, so reading it
    /// walks no parents. Whatever changes one of these inputs has to go through
    /// UpdateHierarchyActive, or the flag goes stale and hooks are missed.
    /// </summary>
    private bool _activeInHierarchy;

    internal SceneObject(World world, string name, Transform? parent, bool active)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        // Must be set before SetParent below, which ends in OnParentChanged and works out the
        // hierarchy flag from it.
        _activeSelf = active;
        if (parent != null)
        {
            Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            var scene = world.Scenes.SceneForNewRoots;
            scene.AddRoot(this);
            Scene = scene;
            // Set directly, since a new root has no components or children to wake. With active
            // true in a sleeping scene, ActiveSelf is true but ActiveInHierarchy is false until
            // the scene wakes.
            _activeInHierarchy = active && !scene.Asleep;
            if (active && scene.Asleep) scene.NoteActivated(this);
        }
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>Destroyed, or asked to be at the end of this frame.</summary>
    public bool IsDestroyPending => IsDestroyed || DestroyQueued;
    public IReadOnlyList<Behaviour> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// On an active object the component is activated before this returns, so fields the caller
    /// sets afterwards come too late for that; pass a configured component to the other overload
    /// instead.
    /// </summary>
    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component (builders configure fields first, then add).</summary>
    public T AddComponent<T>(T component) where T : Behaviour
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        component.SceneObject = this;
        component.Hooks = HookInspector.For(component.GetType());
        _components.Add(component);
        World.HierarchyVersion++;
        // Comes last, so hooks already find the component attached and listed. On an inactive
        // object it waits for UpdateHierarchyActive to activate it.
        if (_activeInHierarchy) World.Lifecycle.Activate(component);
        return component;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        // Records the turn only: ParentActive is false in a sleeping scene, so the call below
        // wakes nothing. Switching off again leaves the entry in place, because waking checks the
        // own flag once more.
        if (active && Transform.Parent == null && Scene is { Asleep: true } sleeping) sleeping.NoteActivated(this);
        UpdateHierarchyActive(ParentActive && active);
    }

    // A root's "parent" is its scene: awake unless the scene is still asleep.
    private bool ParentActive => Transform.Parent?.SceneObject.ActiveInHierarchy ?? Scene is not { Asleep: true };

    /// <summary>
    /// An unchanged state returns at once, so repeated calls run no hooks twice. Callers pass the
    /// parent's state combined with the own flag.
    /// </summary>
    private void UpdateHierarchyActive(bool active)
    {
        if (_activeInHierarchy == active || IsDestroyed) return;
        if (active)
        {
            // The whole subtree is active before the first Awake runs, so a component waking up
            // can already find its siblings and children (as with a scene that loads at once).
            // Pooled objects switch on and off all the time, so the lists and snapshots are reused.
            var woken = World.Lifecycle.RentObjectList();
            MarkActive(woken);
            foreach (var o in woken)
            {
                // A hook may add components while this runs. Those are missing from the copy, but
                // AddComponent activates them itself because the object is already marked active.
                using var components = new PooledSnapshot<Behaviour>(o._components);
                for (var i = 0; i < components.Count; i++)
                {
                    if (!o._activeInHierarchy || o.IsDestroyed) break; // an earlier Awake switched it off again
                    World.Lifecycle.Activate(components[i]);
                }
            }
            World.Lifecycle.ReturnObjectList(woken);
        }
        else
        {
            // Children first on the way down, as people expect of OnDisable.
            _activeInHierarchy = false;
            // The flag is cleared before this walk, so a nested request to switch off returns
            // early. Children that were already inactive return at the same check and get no
            // second deactivation.
            using (var children = Transform.ChildSnapshot())
                for (var i = 0; i < children.Count; i++) children[i].SceneObject.UpdateHierarchyActive(false);
            using (var components = new PooledSnapshot<Behaviour>(_components))
                for (var i = 0; i < components.Count; i++) World.Lifecycle.Deactivate(components[i]);
            World.Routines.StopAllOf(this);
            World.RaiseDeactivated(this);
        }
    }

    /// <summary>
    /// Marks and lists parents before their children. A child whose own flag is off ends its
    /// branch: with A on, B off under it and C on under B, only A is listed.
    /// </summary>
    private void MarkActive(List<SceneObject> woken)
    {
        if (_activeInHierarchy || !_activeSelf || IsDestroyed) return;
        _activeInHierarchy = true;
        woken.Add(this);
        foreach (var child in Transform.Children) child.SceneObject.MarkActive(woken);
    }

    internal void ComponentEnabledChanged(Behaviour c)
    {
        if (!_activeInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) World.Lifecycle.Activate(c);
        else World.Lifecycle.Deactivate(c);
    }

    /// <summary>
    /// SetParent calls this while Transform.Parent is still the old parent, so null here means the
    /// object was a root. Removal from a parent's child list is done by SetParent.
    /// </summary>
    internal void DetachFromParentOrScene()
    {
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
    }

    internal void AttachToParentOrScene(SceneObject? parent)
    {
        if (parent == null)
        {
            // A child let go by its parent becomes a root of the scene it was already in, so a
            // persistent object's child stays persistent.
            var scene = Scene ?? World.Scenes.SceneForNewRoots;
            scene.AddRoot(this);
            Scene = scene;
        }
        else
        {
            SetSceneRecursive(parent.Scene);
        }
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Also called by Scene.Wake and SceneManager.MarkPersistent, where the scene's state changed
    /// rather than the parent. If the result is the same, no hooks run.
    /// </summary>
    internal void OnParentChanged() => UpdateHierarchyActive(ParentActive && _activeSelf);

    internal void RemoveComponent(Behaviour c)
    {
        _components.Remove(c);
        World.HierarchyVersion++;
    }

    // ---- lookup ----

    public T? GetComponent<T>() where T : class
    {
        // Searches in the order components were added and skips destroyed ones still in the list.
        // T may be an interface.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets CollectInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Searches this object, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ends the whole branch, since nothing below an inactive object is active in the
        // hierarchy.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components <see cref="GetComponentsInChildren{T}(bool)"/> finds to <paramref name="results"/>, allocating nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Searches this object, then its parents upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Goes on upwards instead of stopping, because an inactive object can have active
            // parents: from a switched-off child, a component on its active parent is still found.
            if (!includeInactive && !t.SceneObject._activeInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void Destroy() => World.Destroy(this);

    public override string ToString() => $"SceneObject '{Name}'";
}
