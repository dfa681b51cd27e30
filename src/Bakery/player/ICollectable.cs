/*
 * Collect and release hooks of an item, which a decorator can wrap and forward.
 */
namespace StackSystem;

public interface ICollectable
{
    void Collect();
    void Release();
}
