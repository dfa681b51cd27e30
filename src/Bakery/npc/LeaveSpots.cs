using System.Numerics;
using Hearth.Scenes;

namespace NPCSystem;

/// <summary>
/// The places along the way out where leaving customers stop and fade, one customer to a place, so a
/// crowd sent home at once spreads out on its way rather than heaping up at the gate. A customer takes
/// a free place ahead of it and gives it back when it returns to its pool.
/// </summary>
public sealed class LeaveSpots
{
    private readonly Transform[] _spots;
    private readonly NPCController?[] _holders;

    public LeaveSpots(IReadOnlyList<Transform> spots)
    {
        ArgumentNullException.ThrowIfNull(spots);
        _spots = spots.ToArray();
        _holders = new NPCController?[_spots.Length];
    }

    public int Count => _spots.Length;

    public Transform this[int index] => _spots[index];

    /// <summary>Places taken now.</summary>
    public int Taken
    {
        get
        {
            var n = 0;
            foreach (var h in _holders) if (h != null) n++;
            return n;
        }
    }

    /// <summary>
    /// The place <paramref name="who"/> holds, else a free one on its way from <paramref name="from"/>
    /// to <paramref name="exit"/> (the nearest of those at least <see cref="Lead"/> nearer the exit,
    /// or the nearest free one when it is that close already), now held by it; none when every place
    /// is taken. Distances are on the ground.
    /// </summary>
    public Transform? Claim(NPCController who, Vector3 from, Vector3 exit)
    {
        ArgumentNullException.ThrowIfNull(who);
        var ahead = -1;
        var aheadDistance = float.MaxValue;
        var any = -1;
        var anyDistance = float.MaxValue;
        var left = Ground(from, exit) - Lead;
        for (var i = 0; i < _spots.Length; i++)
        {
            if (ReferenceEquals(_holders[i], who)) return _spots[i];
            if (_holders[i] != null) continue;
            var p = _spots[i].Position;
            var d = Ground(p, from);
            if (d < anyDistance)
            {
                anyDistance = d;
                any = i;
            }
            if (d < aheadDistance && Ground(p, exit) <= left)
            {
                aheadDistance = d;
                ahead = i;
            }
        }
        var pick = ahead >= 0 ? ahead : any;
        if (pick < 0) return null;
        _holders[pick] = who;
        return _spots[pick];
    }

    /// <summary>How much nearer the exit a place must be than the customer, in world units, to count as on its way.</summary>
    public const float Lead = 2f;

    private static float Ground(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Frees whatever place <paramref name="who"/> holds.</summary>
    public void Release(NPCController who)
    {
        for (var i = 0; i < _holders.Length; i++)
            if (ReferenceEquals(_holders[i], who)) _holders[i] = null;
    }
}
