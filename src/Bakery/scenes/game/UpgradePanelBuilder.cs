using System.Numerics;
using Bakery.Art;
using Core;
using Hearth;
using Hearth.Mathematics;
using Hearth.Particles;
using Hearth.Physics;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;

namespace Bakery.Scenes;

/// <summary>
/// A character's upgrade corner: a small pad on the ground, the panel with its speed and capacity
/// rows that shows beside the pad while the player stands on it, the celebration and the particles.
/// </summary>
public static class UpgradePanelBuilder
{
    public static readonly Vector2 PanelSize = new(400, 250);

    /// <summary>Builds the corner under <paramref name="padParent"/> at <paramref name="padLocal"/> and wires it to <paramref name="upgrade"/>.</summary>
    public static UpgradesUI Build(World world, SceneObject worldCanvas, SceneObject padParent, Vector3 padLocal, CharacterUpgrade upgrade, string title)
    {
        var pad = UpgradePadBuilder.Build(world, worldCanvas, padParent, padLocal, title);
        var padBehaviour = pad.AddComponent(new UpgradePad());

        var ui = new UiBuilder(world);
        // The holder wakes with the character (its upgrade component switches it on); the window shows with the pad.
        var holder = ui.Rect(worldCanvas, title + " Upgrades", UiRect.Anchors.TopLeft, Vector2.Zero, Vector2.Zero, active: false).SceneObject;
        var window = ui.Panel(holder, "Panel", UiRect.Anchors.TopLeft, Vector2.Zero, PanelSize, Color.White.WithAlpha(0.96f), 28, 5, Palette.Gold, active: false);
        window.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        window.SceneObject.AddComponent(new WorldAnchor { Target = pad.Transform, ScreenOffset = new Vector2(70, -60) });
        window.SceneObject.AddComponent(new UiCanvasGroup());
        var open = window.SceneObject.AddComponent(new CanvasGroupAnimation { startValue = 0f, targetValue = 1f, time = 0.2f, SetUpdate = true });
        var close = window.SceneObject.AddComponent(new CanvasGroupAnimation { startValue = 1f, targetValue = 0f, time = 0.2f, SetUpdate = true, startOnEnable = false });

        var head = ui.Rect(window.SceneObject, "Title", UiRect.Anchors.Top, new Vector2(0, 14), new Vector2(360, 46));
        var titleLabel = ui.Label(head.SceneObject, title, 34, Palette.Ink);
        titleLabel.Bold = true;

        var speed = Row(ui, window.SceneObject, "Speed", 76);
        var stack = Row(ui, window.SceneObject, "Stack", 160);
        speed.BuyButton.Clicked += upgrade.IncreaseSpeed;
        stack.BuyButton.Clicked += upgrade.IncreaseStack;

        var panel = holder.AddComponent(new UpgradesUI { speedData = speed, stackData = stack, panel = window.SceneObject });
        padBehaviour.upgradesUI = panel;
        var celebration = holder.AddComponent(new UpgradeAnimation
        {
            popUp = window.SceneObject,
            openAnimation = open,
            closeAnimation = close,
            mayShowPopUp = () => padBehaviour.IsOccupied,
        });
        celebration.Finished += panel.SetDatas;
        celebration.buttonList.Add(speed.BuyButton);
        celebration.buttonList.Add(stack.BuyButton);

        var sparkle = world.CreateObject("Level Up", upgrade.SceneObject);
        sparkle.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        upgrade.levelUpParticle = sparkle.AddComponent(new ParticleBurst { Count = 24, Speed = 3.5f, Lifetime = 1f, Gravity = 3f, Size = 0.14f, Color = Palette.Gold, Spread = 80f });
        upgrade.upgradesUI = panel;
        upgrade.upgradeAnimation = celebration;
        return panel;
    }

    private static UpgradesUI.UpgradesRowData Row(UiBuilder ui, SceneObject window, string name, float y)
    {
        var row = ui.Rect(window, name + " Row", UiRect.Anchors.Top, new Vector2(0, y), new Vector2(360, 70));
        var purpose = ui.Rect(row.SceneObject, "Purpose", UiRect.Anchors.Left, new Vector2(0, 0), new Vector2(190, 60));
        purpose.Pivot = new Vector2(0f, 0.5f);
        var purposeText = ui.Label(purpose.SceneObject, "", 28, Palette.Ink, UiHorizontalAlign.Left);

        var face = ui.Panel(row.SceneObject, "Buy", UiRect.Anchors.Right, new Vector2(0, 0), new Vector2(150, 60), Color.White, 30, 4, Palette.Money);
        face.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        var button = face.SceneObject.AddComponent<UiButton>();
        button.TargetGraphic = face;
        var amount = ui.Rect(face.SceneObject, "Amount", UiRect.Anchors.Left, new Vector2(14, 0), new Vector2(90, 50));
        amount.Pivot = new Vector2(0f, 0.5f);
        var amountText = ui.Label(amount.SceneObject, "", 30, Palette.Ink);
        amountText.Bold = true;
        var icon = ui.Panel(face.SceneObject, "Coin", UiRect.Anchors.Right, new Vector2(-14, 0), new Vector2(30, 30), Palette.Gold, 15, 3, Palette.Money);
        icon.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        icon.RaycastTarget = false;
        return new UpgradesUI.UpgradesRowData
        {
            PurposeText = purposeText,
            AmountText = amountText,
            BuyButton = button,
            BuyButtonImage = face,
            IconOnTheButton = icon,
        };
    }
}
