/*
 * Follows Poolable's defaults, which throw on creating a copy without a template.
 */
namespace ObjectPools;

public sealed class LemonadePool : Poolable
{
}
