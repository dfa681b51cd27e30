namespace Hearth.Navigation;

/// <summary>A plain list of obstacles as a source; remove one and rebake to open the way.</summary>
public sealed class NavObstacleSet : INavObstacleSource
{
    private readonly List<NavObstacle> _items = new();

    public IReadOnlyList<NavObstacle> Items => _items;

    public void Add(NavObstacle obstacle) => _items.Add(obstacle);

    public bool Remove(NavObstacle obstacle) => _items.Remove(obstacle);

    public void Clear() => _items.Clear();

    public void CollectObstacles(List<NavObstacle> into) => into.AddRange(_items);
}
