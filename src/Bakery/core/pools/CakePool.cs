/*
 * Lends out copies of poolObject, which must be set before Awake.
 */
namespace ObjectPools;

public sealed class CakePool : Poolable
{
}
