namespace Hearth;

/// <summary>Per-world services by type; one instance per type.</summary>
public sealed class ServiceBag
{
    // Looked up every frame by several systems: a slot per type is an array read, where a dictionary
    // keyed by the type would hash it each time.
    private object?[] _slots = new object?[16];
    // The slots in the order their types were first set, which is the order they are disposed in.
    private readonly List<int> _setOrder = new();

    public void Set<T>(T service) where T : class
    {
        var slot = Slot<T>.Index;
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        if (_slots[slot] == null && !_setOrder.Contains(slot)) _setOrder.Add(slot);
        _slots[slot] = service;
    }

    public T? Get<T>() where T : class
    {
        var slot = Slot<T>.Index;
        var slots = _slots;
        return slot < slots.Length ? (T?)slots[slot] : null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is set on this world.");

    internal IEnumerable<IDisposable> Disposables() => _setOrder.Select(s => _slots[s]).OfType<IDisposable>().Distinct().ToArray();

    // Numbers the service types of the process as they are first used; the same type has the same
    // slot in every world, and the services themselves stay with their world.
    private static int _typesSeen;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _typesSeen) - 1;
    }
}
