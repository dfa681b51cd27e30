/*
 * Drives a body one physics step per call; zero input must be passed too, to clear the moving
 * flag.
 */
using System.Numerics;

namespace Movement;

public interface IMovementProvider
{
    void Move(Vector3 direction, float speed);
}
