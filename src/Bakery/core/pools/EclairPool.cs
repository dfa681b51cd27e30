/*
 * Overrides nothing in Poolable, so a released copy returns to scale one.
 */
namespace ObjectPools;

public sealed class EclairPool : Poolable
{
}
