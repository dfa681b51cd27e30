/*
 * Checks two display settings in the running bakery: reduced motion and the UI scale. Reduced
 * motion is followed from the setting into the camera's blend time, the wallet's pulse and the
 * squash of a landing item, then through the settings screen and a restart. The scale test points
 * the UI at the main camera and compares the width of one world label at two scales. Effects are
 * sampled while they would be moving, so each check depends on how far the host was stepped before
 * it.
 */
using Bakery.Pause;
using Core;
using Hearth.Rendering;
using Hearth.UI;
using MoneySystem;

namespace Bakery.Tests.Presentation;

/// <summary>Comfort settings in the real bakery: less motion for who asks for it, world labels as large as the UI.</summary>
public class ComfortTests
{
    /// <summary>
    /// The same steps run with the setting off and on. Comparing with reduce or its opposite lets
    /// one set of assertions demand motion in one case and stillness in the other.
    /// </summary>
    [Theory]
    [InlineData(false, SettingsApplier.CameraBlendSeconds)]
    [InlineData(true, 0f)]
    public void Reduce_motion_cuts_camera_visits_and_keeps_the_wallet_and_landing_items_still(bool reduce, float blend)
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, DefaultGameDataCreator.Create());
        using var run = new GameRun(dir.Path, settings: [new("Display:ReduceMotion", reduce ? "true" : "false")]);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var brain = CameraBrain.Of(w);
        Assert.Equal(blend, brain.DefaultBlendTime);

        // A visit to the desk: the camera is there the next frame, or on its way.
        var spot = w.CreateObject("Something To Show");
        spot.Transform.Position = new System.Numerics.Vector3(12f, 0f, -12f);
        CamManager.Instance.AddTarget(spot, 0f, 1f, 8f);
        // With a blend time of 0 the camera has already arrived after two frames; with the normal
        // time it is still blending.
        run.Host.StepFrames(2);
        Assert.Equal(!reduce, brain.IsBlending);

        var wallet = MoneyManager.Instance.coinText!.Transform;
        var still = wallet.LocalScale;
        MoneyManager.Instance.ChangeMoney(5);
        // Half the pulse's length, when the label's scale should differ from its resting value.
        // Waiting for the end could miss the pulse.
        run.Host.StepSeconds(MoneyManager.PulseSeconds * 0.5);
        Assert.Equal(reduce, wallet.LocalScale == still);

        // An item landing squashes and stretches, unless motion is reduced.
        var item = PoolManager.Instance.AccessPoolWithType(DataModels.ItemType.Wheat).Pool.Get()!;
        item.Transform.SetParent(null, keepWorld: true);
        item.SetActive(true);
        var collect = item.GetComponent<CollectObject>()!;
        var rest = item.Transform.LocalScale;
        collect.Squash();
        // Gathers over ten frames whether the scale ever left its resting value, so the result
        // does not depend on one particular frame.
        var changed = false;
        for (var f = 0; f < 10; f++)
        {
            run.Host.StepFrame();
            changed |= item.Transform.LocalScale != rest;
        }
        // The item must still be active, or an unchanged scale would say nothing about the squash.
        Assert.True(item.ActiveInHierarchy);
        Assert.Equal(!reduce, changed);
    }

    [Fact]
    public void Reduce_motion_is_a_switch_on_the_settings_screen_put_into_effect_at_once_and_kept()
    {
        using var dir = new TempDir();
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameSceneWithoutCustomers();
            var menu = run.Game.World.FindObjectOfType<PauseMenu>()!;
            menu.OpenSettings();
            Assert.True(menu.Settings!.Row("Reduce motion")!.Switch!.Click());
            Assert.True(run.Game.Settings.Display.ReduceMotion);
            Assert.Equal(0f, CameraBrain.Of(run.Game.World).DefaultBlendTime);
            menu.Close();
        }
        // Started on the same folder without passing any settings, so the value has to come from
        // what the first run stored.
        using var again = new GameRun(dir.Path);
        Assert.True(again.Game.Settings.Display.ReduceMotion);
    }

    [Fact]
    public void World_labels_grow_with_the_ui_scale()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, GameRun.EverythingBought());
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        // Pointed at the main camera, as the window host does.
        var ui = UiSystem.Of(w);
        var screen = new System.Numerics.Vector2(1280, 720);
        ui.SetScreenSize(1280, 720);
        ui.Projection = point =>
        {
            var p = RenderScene.Of(w).MainCamera!.WorldToScreen(point, screen);
            return p.Z > 0 ? new System.Numerics.Vector2(p.X, p.Y) : null;
        };
        // Gives null while there is no main camera.
        ui.ViewSize = () => RenderScene.Of(w).MainCamera?.OrthographicSize;
        // Only the UI is run, not the game, so the world stands still while the anchors are
        // placed.
        for (var i = 0; i < 3; i++) ui.Run(w, 1f / 60f);
        var anchors = w.FindObjectsOfType<WorldAnchor>().Where(a => a.IsVisible).ToList();
        Assert.NotEmpty(anchors);
        var label = anchors[0].GetComponent<UiRect>()!;

        // Sets the scale, applies it and runs three UI passes before reading, since the width is a
        // result of layout.
        float WidthAt(float scale)
        {
            run.Game.Settings.Display.UiScale = scale;
            SettingsApplier.ApplyUiScale(w, run.Game.Settings);
            for (var i = 0; i < 3; i++) ui.Run(w, 1f / 60f);
            return label.ScreenRect.Width;
        }
        var normal = WidthAt(1f);
        var large = WidthAt(1.5f);
        Assert.True(normal > 0f);
        // The label must grow by the same factor as the setting, compared to two decimals.
        Assert.Equal(1.5f, large / normal, 2);
    }
}
