using System.Numerics;

namespace Movement;

public interface IInputProvider
{
    /// <summary>The stick as a ground-plane input: X right, Z up the screen, Y 0.</summary>
    Vector3 GetInputDirection();
}
