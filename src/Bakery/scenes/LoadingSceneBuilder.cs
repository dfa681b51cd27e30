using Core;
using Hearth;
using Tinlark.Scripts.EventSystem;

namespace Bakery;

/// <summary>Scene 0: the save manager and the event bus are made here and live on across scenes.</summary>
public static class LoadingSceneBuilder
{
    public static void Build(World world)
    {
        world.CreateObject("SaveManager").AddComponent<SaveManager>();
        world.CreateObject("EventManager").AddComponent<EventManager>();
    }
}
