using Core;

namespace ObjectSpawningSystem;

/// <summary>Something that fills a repository with items by itself: a field plot.</summary>
public interface IObjectSpawner
{
    /// <summary>Adds one item now.</summary>
    void SpawnObject();

    /// <summary>Tell the spawner an item has just been taken from <see cref="Repo"/>.</summary>
    void OnTake();

    IObjectRepository Repo { get; set; }
}
