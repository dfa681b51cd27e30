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

    private int _lastActive = -1;
    private float _since;

    protected override void Update()
    {
        _since += World.Time.DeltaTime;
        if (_since < CheckSeconds || solids == null) return;
        _since = 0;
        var active = 0;
        foreach (var (owner, _) in solids.Items)
            if (!owner.IsDestroyPending && owner.ActiveInHierarchy) active++;
        if (active == _lastActive) return;
        _lastActive = active;
        NavigationSystem.Of(World).Rebake();
    }
}
