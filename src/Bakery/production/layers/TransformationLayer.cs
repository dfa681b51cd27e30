/*
 * Runs a station's production step as a coroutine. PerformOnLayer begins a run, FlyIn starts the
 * tweens that carry the inputs to the target, and once they have all ended Swap trades the inputs
 * for one product. The station's activeItem list is the state passed along: it holds the inputs
 * when a run begins and only the product after the swap. The wait matters because Swap releases
 * the inputs to their pools, which must not happen while they still move.
 */
using System.Collections;
using System.Numerics;
using Core;
using DataModels;
using Hearth.Particles;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;

namespace TransformationSystem.Layers;

/// <summary>The step that makes the product: the inputs fly in and vanish, the station shakes, the product appears.</summary>
public sealed class TransformationLayer : Behaviour, ITransformationLayer
{
    public const float ShakeStrength = 0.25f;
    public const float ScaleBackSeconds = 0.25f;

    public TransformationService? service;

    /// <summary>Not played by the cycle; kept for the scene.</summary>
    public ParticleBurst? transformationParticle;

    /// <summary>Where the inputs vanish and the product shows.</summary>
    public Transform? targetPos;

    /// <summary>
    /// Runs alongside the shrinking, and Steps waits for both, so the longer of this and
    /// startScaleDuration sets the length of the fly-in.
    /// </summary>
    public float startMoveDuration = 0.25f;
    public float startScaleDuration = 0.25f;
    public float transformScaleDuration = 1.1f;

    /// <summary>The product kind.</summary>
    public ItemType type;

    private readonly List<Tween> _tweens = new();
    private RoutineLoop? _steps;

    /// <summary>
    /// The loop is built on the first call and kept, so later cycles begin on the same one.
    /// </summary>
    public IEnumerator PerformOnLayer() => (_steps ??= new RoutineLoop(Steps)).Begin();

    // A run per cycle.
    private IEnumerator Steps()
    {
        while (true)
        {
            var machine = service ?? throw new InvalidOperationException($"Layer on '{Name}' has no station.");
            var target = targetPos ?? Transform;
            FlyIn(machine, target);
            while (AnyActive(_tweens)) yield return null;
            _tweens.Clear();
            var shake = Swap(machine, target);
            while (shake.IsActive) yield return null;
            // Not waited for: the run ends while the station is still easing back to full size.
            World.Tweens().Scale(Transform, 1f, ScaleBackSeconds).SetOwner(SceneObject);
            yield return Routine.EndOfRun;
        }
    }

    private void FlyIn(TransformationService machine, Transform target)
    {
        var tweens = World.Tweens();
        _tweens.Clear();
        foreach (var item in machine.activeItem)
        {
            _tweens.Add(tweens.Move(item, target.Position, startMoveDuration).SetOwner(item.SceneObject));
            _tweens.Add(tweens.Scale(item, 0.5f, startScaleDuration).SetOwner(item.SceneObject));
        }
    }

    /// <summary>The inputs go back to their pools and the product appears; returns the station's shake.</summary>
    private Tween Swap(TransformationService machine, Transform target)
    {
        var items = machine.activeItem;
        var pools = PoolManager.Instance;
        foreach (var item in items)
        {
            var kind = item.SceneObject.GetComponent<CollectObject>()?.type
                       ?? throw new InvalidOperationException($"Item '{item.SceneObject.Name}' has no kind.");
            pools.AccessPoolWithType(kind).Pool.Release(item.SceneObject);
        }
        // Emptied only after the loop, as a list must not change while foreach walks it.
        items.Clear();

        var product = pools.AccessPoolWithType(type).Pool.Get().Transform;
        items.Add(product);
        product.Position = target.Position;
        product.LocalScale = new Vector3(0.5f);
        machine.activeItem = items;

        return World.Tweens().ShakeScale(Transform, transformScaleDuration, ShakeStrength, 10f, 90f, fadeOut: true).SetOwner(SceneObject);
    }

    /// <summary>
    /// An empty list gives false, so without inputs Steps goes straight on to the swap.
    /// </summary>
    internal static bool AnyActive(List<Tween> tweens)
    {
        foreach (var t in tweens) if (t.IsActive) return true;
        return false;
    }
}
