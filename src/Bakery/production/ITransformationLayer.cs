using System.Collections;

namespace TransformationSystem;

/// <summary>One step of a station's cycle; the station runs it to its end before the next.</summary>
public interface ITransformationLayer
{
    IEnumerator PerformOnLayer();
}
