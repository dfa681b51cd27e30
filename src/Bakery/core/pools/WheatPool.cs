/*
 * Works wholly through Poolable, which hands out the longest-idle copy first.
 */
namespace ObjectPools;

public sealed class WheatPool : Poolable
{
}
