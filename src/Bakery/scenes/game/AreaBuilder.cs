using System.Numerics;
using Areas;
using Bakery.Art;
using Core;
using DataModels;
using Hearth;
using Hearth.Mathematics;
using Hearth.Physics;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;
using Tinlark.Scripts;

namespace Bakery.Scenes;

/// <summary>
/// The ground pads of the spend and idle areas: a marked patch with its trigger, its tick sound and
/// a bubble with the price still owed over a progress bar. Pads start inactive; their owner shows them.
/// </summary>
public static class AreaBuilder
{
    /// <summary>Portions a price is paid in (one every 50 ms): every unlock takes a second of standing still when the wallet covers it.</summary>
    public const int PayPortions = 20;

    public readonly record struct Pad(SceneObject Object, UiLabel CostText, UiImage Bar);

    /// <summary>An inactive pad at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static Pad Build(World world, SceneObject parent, string name, Vector3 localPosition, float size, SceneObject worldCanvas, string tick = SoundNames.AreaTick)
    {
        var pad = world.CreateObject(name, parent, active: false);
        pad.Transform.LocalPosition = localPosition + new Vector3(0, 0.03f, 0);
        pad.AddComponent(new MeshRenderer(SharedModels.UnlockArea(size), SceneMaterials.Of(world).UnlockArea));
        // The trigger is the painted square: a player who sees a foot on the pad is on it.
        pad.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(size, 2f, size) });
        pad.AddComponent<TriggerHandler>();
        pad.AddComponent(MoneyBuilder.Tick(world, tick));

        var ui = new UiBuilder(world);
        // The bubble follows the pad, so it shows exactly while the pad does.
        var bubble = ui.Panel(worldCanvas, name + " Bubble", UiRect.Anchors.TopLeft, Vector2.Zero, new Vector2(150, 78), Color.White, 30, 4, Palette.Gold);
        bubble.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        bubble.SceneObject.AddComponent(new WorldAnchor { Target = pad.Transform, WorldOffset = new Vector3(0, 0.2f, 0), Separate = true, FullSizeViewSize = GameSceneBuilder.CameraSize });
        var text = ui.Rect(bubble.SceneObject, "Cost", UiRect.Anchors.Top, new Vector2(0, 2), new Vector2(140, 50));
        var label = ui.Label(text.SceneObject, "", 40, Palette.Ink);
        label.Bold = true;
        var track = ui.Panel(bubble.SceneObject, "Bar", UiRect.Anchors.Bottom, new Vector2(0, -12), new Vector2(110, 14), Palette.Ink.WithAlpha(0.18f), 7);
        track.RaycastTarget = false;
        var fill = ui.Fill(track.SceneObject, "Fill").SceneObject.AddComponent(new UiImage { Color = Palette.Money, CornerRadius = 7, FillAmount = 0f, RaycastTarget = false });
        return new Pad(pad, label, fill);
    }

    /// <summary>Puts a spend area on a pad, with its label, bar, portions and the analytics it reports to.</summary>
    public static TArea Spend<TArea>(World world, Pad pad, TArea area, GameData data) where TArea : SpendArea<TriggerHandler>
    {
        area.gameData = data;
        area.costText = pad.CostText;
        area.slider = pad.Bar;
        area.interactCount = PayPortions;
        area.analytics = world.Services.Get<IEventAnalyticsAdapter>();
        return pad.Object.AddComponent(area);
    }
}
