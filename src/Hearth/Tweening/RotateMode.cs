namespace Hearth.Tweening;

/// <summary>How a rotate tween travels to its angles (Euler angles in degrees, as on <see cref="Scenes.Transform"/>).</summary>
public enum RotateMode
{
    /// <summary>The given angles are the end rotation, reached the shortest way (350° to 10° goes +20°).</summary>
    Fast,
    /// <summary>
    /// The given angles are the end Euler values, reached straight through the Euler values from the
    /// current ones, so 720° from 0° makes two full turns and (90, 0, 90) passes through (45, 0, 45).
    /// </summary>
    FastBeyond360,
    /// <summary>The given angles are a change added about the world axes; any size, so 720° is two turns.</summary>
    WorldAxisAdd,
    /// <summary>The given angles are a change added about the object's own axes; any size.</summary>
    LocalAxisAdd,
}
