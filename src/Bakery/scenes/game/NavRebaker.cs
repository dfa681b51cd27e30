using Hearth.Navigation;
using Hearth.Scenes;

namespace Bakery.Scenes;

/// <summary>
/// Re-bakes the walkable grid when things that block the way appear or go (an object unlocked,
/// a zone's walls sunk). It looks twice a second, which is plenty for changes that big.
/// </summary>
public sealed class NavRebaker : Behaviour
{
    public const float CheckSeconds = 0.5f;

    public Solids? solids;

    /// <summary>The grid to re-bake, given by the builder that made it.</summary>
    public NavigationSystem? navigation;

    private int _lastActive = -1;
    private float _since;

    protected override void Update()
    {
        _since += World.Time.DeltaTime;
        if (_since < CheckSeconds || solids == null || navigation == null) return;
        _since = 0;
        var active = 0;
        // By index: a foreach over the read-only list would box its enumerator twice a second.
        var items = solids.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var owner = items[i].Owner;
            if (!owner.IsDestroyPending && owner.ActiveInHierarchy) active++;
        }
        if (active == _lastActive) return;
        _lastActive = active;
        navigation.Rebake();
    }
}
