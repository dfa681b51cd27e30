/*
 * Keeps each service under the type argument given to Set; lookups match only that exact type.
 */
namespace Hearth;

/// <summary>Per-world services by type; one instance per type.</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> _items = new();

    public void Set<T>(T service) where T : class => _items[typeof(T)] = service;

    public T? Get<T>() where T : class => _items.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is set on this world.");

    /// <summary>
    /// An object set under two types appears once, and the array copy stays valid if Set runs
    /// meanwhile.
    /// </summary>
    internal IEnumerable<IDisposable> Disposables() => _items.Values.OfType<IDisposable>().Distinct().ToArray();
}
