/*
 * Moves the items that TransformationService has put in activeItem through two phases, Lift and
 * then SlideIn, once per PerformOnLayer. Both phases fill the shared _tweens list, and Steps
 * checks it each frame to hold back the next phase, and finally the station's next layer, until
 * the tweens are over.
 */
using System.Collections;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;

namespace TransformationSystem.Layers;

/// <summary>The step that brings the inputs in: each jumps to its start point, growing to full size, then slides to its end point.</summary>
public sealed class PlacementTransitionLayer : Behaviour, ITransformationLayer
{
    public TransformationService? service;

    /// <summary>One pair per item of the cycle, in input order.</summary>
    public List<StartAndEndPoints> pointPos = new();

    public float startJumpDuration = 0.5f;
    public float startScaleDuration = 0.5f;
    public float endMoveDuration = 0.25f;

    private readonly List<Tween> _tweens = new();
    private RoutineLoop? _steps;

    public IEnumerator PerformOnLayer() => (_steps ??= new RoutineLoop(Steps)).Begin();

    // A run per cycle.
    private IEnumerator Steps()
    {
        while (true)
        {
            Lift();
            while (TransformationLayer.AnyActive(_tweens)) yield return null;
            // Jump and slide both drive the item's position, so the slide starts only after the
            // wait above. With the default durations the phases take about 0.5 s and 0.25 s.
            SlideIn();
            while (TransformationLayer.AnyActive(_tweens)) yield return null;
            _tweens.Clear();
            yield return Routine.EndOfRun;
        }
    }

    private List<Transform> Items() => (service ?? throw new InvalidOperationException($"Layer on '{Name}' has no station.")).activeItem;

    private void Lift()
    {
        var items = Items();
        var tweens = World.Tweens();
        // Emptied first, so that the wait that follows depends on this phase's tweens alone.
        _tweens.Clear();
        for (var p = 0; p < items.Count; p++)
        {
            var item = items[p];
            var start = Point(p).startPoint ?? throw new InvalidOperationException($"Layer on '{Name}' has no start point {p}.");
            // Jump and scale run side by side, so the longer of the two durations decides when the
            // slide can begin.
            _tweens.Add(tweens.Jump(item, start.Position, 1f, 1, startJumpDuration).SetOwner(item.SceneObject));
            _tweens.Add(tweens.Scale(item, 1f, startScaleDuration).SetOwner(item.SceneObject));
        }
    }

    private void SlideIn()
    {
        var items = Items();
        var tweens = World.Tweens();
        _tweens.Clear();
        for (var p = 0; p < items.Count; p++)
        {
            var item = items[p];
            var end = Point(p).endPoint ?? throw new InvalidOperationException($"Layer on '{Name}' has no end point {p}.");
            _tweens.Add(tweens.Move(item, end.Position, endMoveDuration).SetOwner(item.SceneObject));
        }
    }

    /// <summary>
    /// Pairs are matched to items by index and surplus pairs are ignored. Two items with one pair
    /// throw at p = 1, when the tweens of item 0 have already started.
    /// </summary>
    private StartAndEndPoints Point(int p) =>
        p < pointPos.Count ? pointPos[p] : throw new InvalidOperationException($"Layer on '{Name}' has {pointPos.Count} point pairs for item {p}.");
}
