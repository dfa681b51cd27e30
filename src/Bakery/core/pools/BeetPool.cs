/*
 * Takes its whole behaviour from Poolable; poolObject decides what is copied.
 */
namespace ObjectPools;

public sealed class BeetPool : Poolable
{
}
