using Core;
using Hearth;

namespace Bakery;

/// <summary>The game's scenes by build index: 0 the loading screen, 1 the bakery.</summary>
public static class GameScenes
{
    public const int Loading = 0;
    public const int Game = 1;

    public static void Register(World world)
    {
        world.Scenes.Register(Loading, "Loading", LoadingSceneBuilder.Build);
        world.Scenes.Register(Game, "Game", GameSceneBuilder.BuildInParts);
    }
}
