using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;
using Hearth.Platform;

namespace Bakery.Pause;

/// <summary>Puts the pause menu, the settings screen and the camera zoom into the game scene.</summary>
public static class PauseBuilder
{
    /// <summary>Above every other canvas of the game (the pop-up, the notices).</summary>
    public const int SortOrder = 100;

    /// <summary>How tall the baker stands, for the world labels that step aside for it.</summary>
    public const float BakerHeight = 1.8f;

    public static PauseMenu Build(World world, Transform player, VirtualCamera followCamera)
    {
        var settings = world.Services.Get<GameSettings>() ?? new GameSettings();
        var folder = world.Services.Get<DataFolder>();
        var path = folder != null ? folder.Combine(GameSettings.UserFileName) : Path.Combine(Path.GetTempPath(), GameSettings.UserFileName);
        var file = new UserSettingsFile(path, world.Log);
        SettingsApplier.ApplyUiScale(world, settings);
        // World labels step aside for the baker rather than hide it.
        UiSystem.Of(world).FadeFocuses.Add(new UiFadeFocus(player, BakerHeight));

        var zoom = world.CreateObject("Camera Zoom").AddComponent(new CameraZoom { camera = followCamera, settings = settings, file = file });

        var root = world.CreateObject("Pause Canvas", (SceneObject?)null, active: false);
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        var view = PauseMenuView.Build(world, root);
        PauseMenu? menu = null;
        var screen = new SettingsScreen(world, root, settings, file, group => menu?.PlaySample(group), zoom.SetZoom, Core.GameCoordinator.Instance?.AccountLink);
        CardFit.Attach(view.Card);
        CardFit.Attach(screen.Card);
        CardFit.Attach(screen.Controls.Card);
        menu = root.AddComponent(new PauseMenu
        {
            view = view, settingsScreen = screen, settings = settings, file = file, joystick = JoystickSystem.Of(world),
        });
        root.SetActive(true);
        if (SessionOptions.Of(world).ShowMenu is { } show)
        {
            // The baker's own pad: the upgrade pad nearest to where the baker starts.
            UpgradePad? pad = null;
            foreach (var p in world.FindObjectsOfType<UpgradePad>(includeInactive: true))
                if (pad == null || System.Numerics.Vector3.Distance(p.Transform.Position, player.Position) < System.Numerics.Vector3.Distance(pad.Transform.Position, player.Position))
                    pad = p;
            world.CreateObject("Menu Showcase").AddComponent(new MenuShowcase { menu = menu, show = show, pilot = player.SceneObject.GetComponent<Pilot>(), pad = pad });
        }
        return menu;
    }
}
