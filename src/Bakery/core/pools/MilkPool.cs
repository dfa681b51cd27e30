/*
 * Runs on Poolable alone, whose Awake must come before Pool is used.
 */
namespace ObjectPools;

public sealed class MilkPool : Poolable
{
}
