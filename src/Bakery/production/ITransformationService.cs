using System.Collections;

namespace TransformationSystem;

/// <summary>A station that runs its layers, in order, once per product.</summary>
public interface ITransformationService
{
    void AddLayer(ITransformationLayer executionPart);

    /// <summary>The production loop, a routine.</summary>
    IEnumerator ExecuteLayers();
}
