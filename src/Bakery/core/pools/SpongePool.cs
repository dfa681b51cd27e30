/*
 * Shares Poolable's steps unchanged; with no idle copy left, Get makes one.
 */
namespace ObjectPools;

public sealed class SpongePool : Poolable
{
}
