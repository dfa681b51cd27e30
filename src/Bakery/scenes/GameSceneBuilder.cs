using Core;
using Hearth;
using Hearth.Input;

namespace Bakery;

/// <summary>Scene 1: the bakery.</summary>
public static class GameSceneBuilder
{
    public static void Build(World world)
    {
        var manager = new GameManager { joystick = JoystickSystem.Of(world) };
        world.CreateObject("GameManager").AddComponent(manager);
    }
}
