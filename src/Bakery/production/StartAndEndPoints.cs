using Hearth.Scenes;

namespace TransformationSystem.Layers;

/// <summary>Where one item of a cycle jumps to, then slides to.</summary>
public sealed class StartAndEndPoints
{
    public Transform? startPoint;
    public Transform? endPoint;
}
