/*
 * Pools through Poolable unchanged, so a release also resets the rotation.
 */
namespace ObjectPools;

public sealed class CheeseCakePool : Poolable
{
}
