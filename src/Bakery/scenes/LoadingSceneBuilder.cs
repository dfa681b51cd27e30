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
        var save = world.CreateObject("SaveManager").AddComponent(new SaveManager { Throwaway = SessionOptions.Of(world).Throwaway });
        world.CreateObject("EventManager").AddComponent<EventManager>();
        // Signs in and delivers analytics in the background; play never waits for it.
        // Its copy of the save in the account's storage is this save manager's.
        var context = BackendContext.From(world);
        GameCoordinator.Create(world, context.Save == null ? context with { Save = save } : context);
        // The sounds take a moment to synthesise; make them behind the loading bar.
        SoundBank.Prepare();
        world.CreateObject("Art Preload").AddComponent<GameArtPreload>();
        LoadingSceneUi.BuildUi(world);
    }
}
