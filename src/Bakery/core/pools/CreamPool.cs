/*
 * Keeps Poolable's default Home, so idle copies sit under its own Transform.
 */
namespace ObjectPools;

public sealed class CreamPool : Poolable
{
}
