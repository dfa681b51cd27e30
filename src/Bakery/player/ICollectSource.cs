using Core;

namespace StackSystem;

/// <summary>
/// What a collect area hands out: a field plot's grown items or a machine's finished products. It sits
/// on the collect area's object, next to the <see cref="ICollectableArea"/> marker.
/// </summary>
public interface ICollectSource
{
    IObjectRepository Repo { get; }

    /// <summary>Called right after an item was taken from <see cref="Repo"/> (a field grows a new one).</summary>
    void OnTake();
}
