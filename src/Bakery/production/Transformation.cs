using Core;
using Hearth.Scenes;
using StackSystem;

namespace TransformationSystem;

/// <summary>Sits on a station's pick-up collider: tells whoever touches it which station's output to take from.</summary>
public sealed class Transformation : Behaviour, ITransformation, ICollectSource
{
    public TransformationService? transformationService;

    public TransformationService? GetService() => transformationService;

    public void RemoveItemFromList() { }

    /// <summary>Whoever collects here takes from the station's output.</summary>
    public IObjectRepository Repo => transformationService?.ProducedRepository ?? throw new InvalidOperationException($"'{Name}' has no station.");

    public void OnTake() { }
}
