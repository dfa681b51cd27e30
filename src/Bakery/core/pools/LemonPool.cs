/*
 * Gets its pooling from Poolable; Reserve adds copies beyond maxCount.
 */
namespace ObjectPools;

public sealed class LemonPool : Poolable
{
}
