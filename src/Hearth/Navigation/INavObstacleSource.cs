namespace Hearth.Navigation;

/// <summary>Something that puts obstacles on the floor: a list the game fills, or later the solid colliders.</summary>
public interface INavObstacleSource
{
    /// <summary>Adds this source's current obstacles to <paramref name="into"/>.</summary>
    void CollectObstacles(List<NavObstacle> into);
}
