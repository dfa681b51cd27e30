using Core;
using Hearth;
using Tinlark.Scripts.EventSystem;

namespace Bakery;

/// <summary>
/// Scene 0: the loading screen. The save manager and the event bus are made here and live on
/// across scenes; the screen moves on to the bakery once the save has loaded.
/// </summary>
public static class LoadingSceneBuilder
{
    public static void Build(World world)
    {
        world.CreateObject("SaveManager").AddComponent<SaveManager>();
        world.CreateObject("EventManager").AddComponent<EventManager>();
        // Signs in and delivers analytics in the background; play never waits for it.
        GameCoordinator.Create(world, BackendContext.From(world));
        // The sounds take a moment to synthesise; make them behind the loading bar.
        SoundBank.Prepare();
        world.CreateObject("Art Preload").AddComponent<GameArtPreload>();
        LoadingSceneUi.BuildUi(world);
    }
}
