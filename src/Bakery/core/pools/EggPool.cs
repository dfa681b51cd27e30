/*
 * Uses Poolable as is: copies are switched on when acquired, off when released.
 */
namespace ObjectPools;

public sealed class EggPool : Poolable
{
}
