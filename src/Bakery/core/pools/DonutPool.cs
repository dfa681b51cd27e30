/*
 * Relies on Poolable throughout; maxCount sets how many copies Awake makes.
 */
namespace ObjectPools;

public sealed class DonutPool : Poolable
{
}
