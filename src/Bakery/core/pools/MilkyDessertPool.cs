/*
 * Leaves pooling to Poolable; a release moves the copy back under Home.
 */
namespace ObjectPools;

public sealed class MilkyDessertPool : Poolable
{
}
