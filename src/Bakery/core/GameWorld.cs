using Hearth;

namespace Core;

/// <summary>
/// The world the game runs in. Some of the game's values are process-wide by design (the wallet,
/// the day's counters, singleton instances); each registers a reset here and is cleared when a
/// new world starts, so one run (or one test) never sees another's values.
/// </summary>
public static class GameWorld
{
    private static readonly List<Action> Resets = new();
    private static World? _current;

    public static World Current => _current ?? throw new InvalidOperationException("No game world is running.");

    public static bool HasWorld => _current != null && !_current.IsDisposed;

    public static void Begin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
        _current = world;
    }

    public static void End(World world)
    {
        if (ReferenceEquals(_current, world)) _current = null;
    }

    /// <summary>Registers a process-wide value's reset; called once per value, from its static constructor.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }
}
