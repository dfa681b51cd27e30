using System.Numerics;
using Hearth.Scenes;

namespace NPCSystem;

/// <summary>
/// The places on the way out where leaving customers stop and fade, one customer to a place, so a
/// crowd sent home at once spreads out rather than heaping up at the gate. A customer takes the free
/// place nearest to it and gives it back when it returns to its pool.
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
    /// The place <paramref name="who"/> holds, else the free one nearest <paramref name="from"/> (on the
    /// ground), now held by it; none when every place is taken.
    /// </summary>
    public Transform? Claim(NPCController who, Vector3 from)
    {
        ArgumentNullException.ThrowIfNull(who);
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _spots.Length; i++)
        {
            if (ReferenceEquals(_holders[i], who)) return _spots[i];
            if (_holders[i] != null) continue;
            var p = _spots[i].Position;
            var d = (p.X - from.X) * (p.X - from.X) + (p.Z - from.Z) * (p.Z - from.Z);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        if (best < 0) return null;
        _holders[best] = who;
        return _spots[best];
    }

    /// <summary>Frees whatever place <paramref name="who"/> holds.</summary>
    public void Release(NPCController who)
    {
        for (var i = 0; i < _holders.Length; i++)
            if (ReferenceEquals(_holders[i], who)) _holders[i] = null;
    }
}
