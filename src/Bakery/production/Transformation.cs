using Hearth.Scenes;

namespace TransformationSystem;

/// <summary>Sits on a station's pick-up collider: tells whoever touches it which station's output to take from.</summary>
public sealed class Transformation : Behaviour, ITransformation
{
    public TransformationService? transformationService;

    public TransformationService? GetService() => transformationService;

    public void RemoveItemFromList() { }
}
