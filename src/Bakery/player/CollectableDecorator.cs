using StackSystem;

/// <summary>Wraps a collectable to add behaviour around its collect and release.</summary>
public abstract class CollectableDecorator : ICollectable
{
    protected CollectableDecorator(ICollectable collectable) => Collectable = collectable;

    public ICollectable Collectable { get; }

    public virtual void Collect() => Collectable.Collect();

    public virtual void Release() => Collectable.Release();
}
