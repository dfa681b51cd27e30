/*
 * Closes a production cycle when TransformationService yields PerformOnLayer: one pass of Steps
 * calls Place, then waits EndWait. Place takes the first entry of the service's activeItem as the
 * product, stores it in ProducedRepository and starts the tweens towards its slot without waiting
 * for them. An empty activeItem or an unset service throws.
 */
using System.Collections;
using System.Numerics;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;

namespace TransformationSystem.Layers;

/// <summary>The last step: the product joins the output and jumps onto its slot.</summary>
public sealed class PlacementLayer : Behaviour, ITransformationLayer
{
    /// <summary>
    /// Independent of the tween durations: the default jump and turn also last 0.5 s, but with a
    /// jumpDuration of 0.8 the cycle would end with the product still in the air.
    /// </summary>
    public const float EndWait = 0.5f;

    public TransformationService? service;

    public float jumpDuration = 0.5f;
    public float rotationDuration = 0.5f;
    public float scaleDuration = 0.25f;

    private readonly WaitForPeriod _endWait = new(EndWait); // part of the station's cycle, which keeps its pace

    private RoutineLoop? _steps;

    public IEnumerator PerformOnLayer() => (_steps ??= new RoutineLoop(Steps)).Begin();

    // A run per cycle.
    private IEnumerator Steps()
    {
        while (true)
        {
            Place();
            yield return _endWait;
            yield return Routine.EndOfRun;
        }
    }

    private void Place()
    {
        var machine = service ?? throw new InvalidOperationException($"Layer on '{Name}' has no station.");
        var items = machine.activeItem;
        if (items.Count == 0) throw new InvalidOperationException($"Layer on '{Name}' has no product to place.");
        var product = items[0];
        var collect = product.SceneObject.GetComponent<CollectObject>();
        if (collect != null)
        {
            collect.targetY = 0;
            collect.KillAllTweens();
        }

        // The station's handler on this add counts the product in the save, so it is counted
        // before the jump lands. The slot is requested after the add, the order
        // CreateLastProducedObjects uses too.
        machine.ProducedRepository.AddObject(product.SceneObject);
        var slot = machine.ProducedRepository.GetFirstAvailableTransform();
        var tweens = World.Tweens();
        var angles = Positive(slot.EulerAngles);
        foreach (var item in items)
        {
            // Registered on the product so that picking it up stops them.
            var jump = tweens.Jump(item, slot.Position, 1f, 1, jumpDuration).SetOwner(item.SceneObject);
            if (collect != null && item == product) jump.OnComplete(collect.SquashOnLanding);
            var turn = tweens.Rotate(item, angles, rotationDuration, RotateMode.Fast).SetOwner(item.SceneObject);
            var grow = tweens.Scale(item, 1f, scaleDuration).SetOwner(item.SceneObject);
            if (collect != null)
            {
                collect.AddElementToTweens(jump);
                collect.AddElementToTweens(turn);
                collect.AddElementToTweens(grow);
            }
        }
    }

    private static Vector3 Positive(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

    private static float Wrap(float a)
    {
        // The remainder keeps the sign of a: -90 stays -90 and becomes 270, while 450 becomes 90.
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }
}
