/*
 * Keeps Poolable's release, which resets the local position, scale and rotation.
 */
namespace ObjectPools;

public sealed class MoneyPool : Poolable
{
}
