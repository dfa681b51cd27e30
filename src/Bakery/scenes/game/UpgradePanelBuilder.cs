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
    public static readonly Vector2 PanelSize = new(440, 292);

    /// <summary>How far the panel keeps from the screen's edges, in canvas units.</summary>
    public const float ScreenMargin = 16f;

    /// <summary>
    /// Builds the corner under <paramref name="padParent"/> at <paramref name="padLocal"/> and wires it to
    /// <paramref name="upgrade"/>; its objects are named after <paramref name="title"/>, and the panel's
    /// heading is <paramref name="heading"/> (the words a player reads) when given.
    /// </summary>
    public static UpgradesUI Build(World world, SceneObject worldCanvas, SceneObject padParent, Vector3 padLocal, CharacterUpgrade upgrade, string title, string? heading = null)
    {
        var pad = UpgradePadBuilder.Build(world, worldCanvas, padParent, padLocal, title);
        var padBehaviour = pad.AddComponent(new UpgradePad());

        var ui = new UiBuilder(world);
        // The holder wakes with the character (its upgrade component switches it on); the window shows with the pad.
        var holder = ui.Rect(worldCanvas, title + " Upgrades", UiRect.Anchors.TopLeft, Vector2.Zero, Vector2.Zero, active: false).SceneObject;
        var window = ui.Panel(holder, "Panel", UiRect.Anchors.TopLeft, Vector2.Zero, PanelSize, Color.White.WithAlpha(0.96f), 28, 5, Palette.Gold, active: false);
        window.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        // Beside its pad, but slid back inside the screen rather than cut off at an edge. It is a panel the
        // player opened, not a label: it never fades for the baker or the HUD.
        window.SceneObject.AddComponent(new WorldAnchor { Target = pad.Transform, ScreenOffset = new Vector2(110, -60), KeepOnScreen = true, ScreenMargin = ScreenMargin, FadeOverFocus = false });
        window.SceneObject.AddComponent(new UiCanvasGroup());
        var open = window.SceneObject.AddComponent(new CanvasGroupAnimation { startValue = 0f, targetValue = 1f, time = 0.2f, SetUpdate = true });
        var close = window.SceneObject.AddComponent(new CanvasGroupAnimation { startValue = 1f, targetValue = 0f, time = 0.2f, SetUpdate = true, startOnEnable = false });

        var head = ui.Rect(window.SceneObject, "Title", UiRect.Anchors.Top, new Vector2(0, 12), new Vector2(400, 46));
        var titleLabel = ui.Label(head.SceneObject, heading ?? title, 34, Palette.Ink);
        titleLabel.Bold = true;
        titleLabel.ShrinkToFit = true;

        var speed = Row(ui, window.SceneObject, "Speed", 66);
        var stack = Row(ui, window.SceneObject, "Stack", 150);
        speed.BuyButton.Clicked += upgrade.IncreaseSpeed;
        stack.BuyButton.Clicked += upgrade.IncreaseStack;

        // The keys that never walk the baker off the pad, said quietly at the foot of the panel.
        var hint = ui.Rect(window.SceneObject, "Keys", UiRect.Anchors.Bottom, new Vector2(0, -10), new Vector2(410, 28));
        var hintLabel = ui.Label(hint.SceneObject, "", 21, Palette.Ink.WithAlpha(0.6f));
        hintLabel.ShrinkToFit = true;
        hintLabel.MinFontSize = 12f;
        // Names the key that buys as bound now, in the gamepad's glyphs when the pad was used last.
        hint.SceneObject.AddComponent(new Bakery.Pause.KeyPrompt { label = hintLabel, text = Bakery.Pause.MenuKeys.BesidePlayHint });
        var focus = window.SceneObject.AddComponent(new UiFocusGroup { Keys = Bakery.Pause.MenuKeys.BesidePlayFor(world), RingColor = Palette.Ink, RingWidth = 4f, RingGap = 4f });
        focus.Add(speed.BuyButton);
        focus.Add(stack.BuyButton);

        var panel = holder.AddComponent(new UpgradesUI { speedData = speed, stackData = stack, panel = window.SceneObject, ticIcon = UiIcons.Of(world).Tick });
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
        var row = ui.Rect(window, name + " Row", UiRect.Anchors.Top, new Vector2(0, y), new Vector2(400, 76));
        // The level on top, what the next one gives below it.
        var purpose = ui.Rect(row.SceneObject, "Purpose", UiRect.Anchors.Left, new Vector2(0, -16), new Vector2(236, 38));
        purpose.Pivot = new Vector2(0f, 0.5f);
        var purposeText = ui.Label(purpose.SceneObject, "", 27, Palette.Ink, UiHorizontalAlign.Left);
        purposeText.ShrinkToFit = true;
        var gain = ui.Rect(row.SceneObject, "Gain", UiRect.Anchors.Left, new Vector2(0, 18), new Vector2(236, 32));
        gain.Pivot = new Vector2(0f, 0.5f);
        var gainText = ui.Label(gain.SceneObject, "", 23, Palette.LeafDark, UiHorizontalAlign.Left);
        gainText.Bold = true;
        gainText.ShrinkToFit = true;

        var face = ui.Panel(row.SceneObject, "Buy", UiRect.Anchors.Right, new Vector2(0, 0), new Vector2(150, 60), Color.White, 30, 4, Palette.Money);
        face.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        var button = face.SceneObject.AddComponent<UiButton>();
        button.TargetGraphic = face;
        // A price the wallet cannot pay: grey, yet it still takes the press that says so.
        button.DisabledColor = Color.FromBytes(214, 212, 218);
        var amount = ui.Rect(face.SceneObject, "Amount", UiRect.Anchors.Left, new Vector2(12, 0), new Vector2(92, 50));
        amount.Pivot = new Vector2(0f, 0.5f);
        var amountText = ui.Label(amount.SceneObject, "", 30, Palette.Ink);
        amountText.Bold = true;
        amountText.ShrinkToFit = true;
        var icon = ui.Panel(face.SceneObject, "Coin", UiRect.Anchors.Right, new Vector2(-12, 0), new Vector2(30, 30), Palette.Gold, 15, 3, Palette.Money);
        icon.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        return new UpgradesUI.UpgradesRowData
        {
            PurposeText = purposeText,
            AmountText = amountText,
            GainText = gainText,
            BuyButton = button,
            BuyButtonImage = face,
            IconOnTheButton = icon,
        };
    }
}
