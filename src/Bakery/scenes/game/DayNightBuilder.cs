using System.Numerics;
using Bakery.Art;
using Bakery.Layout;
using Core;
using DataModels;
using Hearth;
using Hearth.Mathematics;
using Hearth.Platform;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;
using MoneySystem;

namespace Bakery.Scenes;

/// <summary>What the game scene needs to hand on from the working day: the cycle, the night ground, the pop-up's button and the day bar.</summary>
/// <param name="Cycle">Close the pop-up with <c>Cycle.SetEndOfDayPopUp(false)</c> or by clicking <paramref name="CloseButton"/>.</param>
/// <param name="NightGround">Shown only at night: the start-next-day area belongs under it.</param>
/// <param name="Bar">The day bar at the top of the screen, for what stacks under the HUD.</param>
public sealed record DayNight(NightDayCycle Cycle, SceneObject NightGround, UiButton CloseButton, SpotLightSetter Lamps, UiRect Bar);

/// <summary>
/// The working day in the bakery: the day bar at the top of the screen, the end-of-day pop-up, the
/// evening lamp posts and the cycle that drives them.
/// </summary>
public static class DayNightBuilder
{
    public static readonly Color DaySky = Color.FromHex("#A8ABC2");
    public static readonly Color NightSky = Color.FromHex("#3B3F6B");
    public static readonly Color NightSun = Color.FromHex("#5566A8");
    public static readonly Color LampColor = Color.FromHex("#FFC978");

    public const float LampIntensity = 1.7f;
    public const float LampRange = 17f;
    public const float LampAngle = 115f;
    // How old the last network check may be before the end of day asks again (in the background).
    private const double ReachabilityMaxAge = 30;

    private static readonly Color Cream = Color.FromBytes(255, 248, 236);
    private static readonly Color Cocoa = Color.FromBytes(110, 62, 40);
    private static readonly Color Caramel = Color.FromBytes(214, 140, 92);
    private static readonly Color Orange = Color.FromBytes(246, 150, 72);
    private static readonly Color Happy = Color.FromHex("#7CCF7E");
    private static readonly Color Sad = Color.FromHex("#8FA3D6");
    private static readonly Color Coin = Color.FromHex("#F6C544");

    /// <summary>Room kept between the end-of-day card and the screen's edges, in canvas units.</summary>
    public const float CardMargin = 24f;

    /// <summary>Builds it all; <paramref name="root"/> is the bakery's (scaled, still inactive) root.</summary>
    /// <remarks>
    /// The day bar keeps clear of <paramref name="wallet"/> (beside it at the top). The start-next-day area, when
    /// given, moves under the night ground and waits for the pop-up to close.
    /// </remarks>
    public static DayNight Build(World world, SceneObject root, GameData data, DirectionalLight sun, UiRect? wallet = null, DayNightArea? dayArea = null)
    {
        // The sun is white by day; the day's colour comes from the sky.
        sun.Color = Color.White;
        var settings = RenderSettings.Of(world);
        settings.AmbientSkyColor = DaySky;

        var nightGround = world.CreateObject("Night Ground", root, active: false);
        var lamps = Lamps(world, root);

        var canvas = world.CreateObject("Day Night UI");
        canvas.AddComponent(new Canvas { SortOrder = 20 });
        var (bar, slider, dayLabel) = DayBar(world, canvas, wallet);
        var popup = PopUp(world, canvas);

        var cycle = new NightDayCycle
        {
            groundObject = nightGround,
            dayNightSlider = slider,
            dayCycleTextOnSlider = dayLabel,
            dayCycleTextOnPopUp = popup.Heading,
            happyCostumersText = popup.Happy,
            sadCustomersText = popup.Sad,
            dailyCashAmount = popup.Cash,
            endOfDayPopUp = popup.Root,
            canvasGroup = popup.Group,
            spotLightSetter = lamps,
            directionalLight = sun,
            nightLightColor = NightSun,
            _dayColor = DaySky,
            _nightColor = NightSky,
            gameData = data,
            renderSettings = settings,
            analytics = world.Services.Get<IEventAnalyticsAdapter>(),
            reachability = world.Services.Get<IReachability>() ?? new CachedReachability(new NetworkReachability(), world.Time, ReachabilityMaxAge),
            wallet = static () => (float)MoneyManager.coin,
            moneyPileCount = static () => MoneyManager.HasInstance ? MoneyManager.Instance.MoneyStackCount : 0,
        };
        popup.Button.Clicked += () => cycle.SetEndOfDayPopUp(false);
        // Enter, Space or the south button press the close button, as in the menus; under the pause
        // menu (a higher canvas) the keys are the menu's.
        popup.Root.AddComponent(new UiFocusGroup { Keys = Bakery.Pause.MenuKeys.OneButtonFor(world), RingColor = Bakery.Pause.MenuStyle.Cocoa, RingWidth = 7f }).Add(popup.Button);
        if (dayArea != null)
        {
            // Only there at night, and only once the day has been summed up.
            dayArea.canStartDay = () => cycle.CanStartDay;
            dayArea.Transform.SetParent(nightGround.Transform, keepWorld: true);
            dayArea.SceneObject.SetActive(true);
        }
        world.CreateObject("NightDayCycle", root).AddComponent(cycle);
        return new DayNight(cycle, nightGround, popup.Button, lamps, bar);
    }

    /// <summary>The lamp posts, always standing, and their lights and glowing glass, only on at night.</summary>
    private static SpotLightSetter Lamps(World world, SceneObject root)
    {
        var holder = world.CreateObject("Lamps", root);
        var lit = world.CreateObject("Lamp Lights", holder, active: false);
        var post = LampModels.Post();
        var glow = LampModels.Glow();
        var plain = SceneMaterials.Of(world).Plain;
        var glowMaterial = new Material(Color.White) { Name = "lamp glow", Unlit = true };
        var setter = holder.AddComponent(new SpotLightSetter { lightParent = lit });
        foreach (var place in GameLayout.Lamps)
        {
            var p = world.CreateObject("Lamp Post", holder);
            p.Transform.LocalPosition = place;
            p.AddComponent(new MeshRenderer(post, plain) { CastBlobShadow = true });

            var light = world.CreateObject("Lamp Light", lit);
            light.Transform.LocalPosition = place;
            light.AddComponent(new MeshRenderer(glow, glowMaterial));
            var cone = world.CreateObject("Spot", light);
            cone.Transform.LocalPosition = new Vector3(0, LampModels.LanternHeight, 0);
            cone.Transform.LocalEulerAngles = new Vector3(90f, 0, 0); // straight down
            var spot = cone.AddComponent(new SpotLight { Color = LampColor, Intensity = 0f, Range = LampRange, Angle = LampAngle });
            setter.lights.Add(new SpotLightSetter.SpotLight { spotLight = spot, targetIntensify = LampIntensity });
        }
        return setter;
    }

    /// <summary>
    /// The day bar at the top: "DAY n" and the slider that fills as the day goes by. Centred, unless that would
    /// run into the wallet: then it steps right of it, and shrinks when the screen has no room for it there.
    /// </summary>
    private static (UiRect Bar, UiSlider Slider, UiLabel Day) DayBar(World world, SceneObject canvas, UiRect? wallet)
    {
        var ui = new UiBuilder(world);
        var bar = ui.Panel(canvas, "Day Bar", UiRect.Anchors.Top, new Vector2(0f, 22f), new Vector2(620f, 86f), Cream, cornerRadius: 43f, outline: 4f, outlineColor: Caramel);
        bar.RaycastTarget = false;
        var barRect = bar.GetComponent<UiRect>()!;
        barRect.Pivot = new Vector2(0.5f, 0f);
        var fit = bar.SceneObject.AddComponent(new UiFit { Side = UiFitSide.Right, Margin = 16f, Gap = 16f });
        if (wallet != null) fit.KeepClearOf.Add(wallet);
        UiSystem.Of(world).LabelFreeAreas.Add(barRect);
        var labelRect = ui.Rect(bar.SceneObject, "Day Text", UiRect.Anchors.Left, new Vector2(30f, 0f), new Vector2(150f, 60f));
        labelRect.Pivot = new Vector2(0f, 0.5f);
        var day = labelRect.SceneObject.AddComponent(new UiLabel { Text = "DAY 0", FontSize = 40f, Bold = true, Color = Cocoa, RichText = false, HorizontalAlign = UiHorizontalAlign.Left });

        var slider = ui.Slider(bar.SceneObject, "Day Slider", UiRect.Anchors.Right, new Vector2(-92f, 0f), new Vector2(310f, 26f),
            Color.FromBytes(240, 226, 206), Orange, Color.White, withHandle: true);
        slider.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        slider.Interactable = false;
        slider.DisabledColor = Color.White;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.SetValueWithoutNotify(0f);
        var moon = ui.Panel(bar.SceneObject, "Moon", UiRect.Anchors.Right, new Vector2(-24f, 0f), new Vector2(40f, 40f), NightSun, cornerRadius: 20f);
        moon.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        moon.RaycastTarget = false;
        return (barRect, slider, day);
    }

    private sealed record PopUpParts(SceneObject Root, UiCanvasGroup Group, UiLabel Heading, UiLabel Happy, UiLabel Sad, UiLabel Cash, UiButton Button);

    /// <summary>The end-of-day card over a dimmed screen; hidden until nightfall.</summary>
    private static PopUpParts PopUp(World world, SceneObject canvas)
    {
        var ui = new UiBuilder(world);
        var root = world.CreateObject("End Of Day PopUp", canvas, active: false);
        root.AddComponent<UiRect>().Stretch();
        // Dims the shop and takes the pointer, so only the card can be clicked.
        root.AddComponent(new UiImage { Color = Cocoa.WithAlpha(0.28f) });
        var group = root.AddComponent(new UiCanvasGroup());

        var card = ui.Panel(root, "Card", UiRect.Anchors.Center, Vector2.Zero, new Vector2(860f, 660f), Cream, cornerRadius: 48f, outline: 6f, outlineColor: Caramel);
        // A large UI scale shrinks the card (and its button with it) to the screen rather than cut it off.
        card.SceneObject.AddComponent(new UiFit { Margin = CardMargin });
        var headRect = ui.Rect(card.SceneObject, "Heading", UiRect.Anchors.Top, new Vector2(0f, 40f), new Vector2(780f, 100f));
        headRect.Pivot = new Vector2(0.5f, 0f);
        var heading = headRect.SceneObject.AddComponent(new UiLabel { Text = "END OF DAY 0", FontSize = 64f, Bold = true, Color = Cocoa, RichText = false });

        var happy = Row(ui, card.SceneObject, "Happy", "Happy customers", Happy, "+", 170f);
        var sad = Row(ui, card.SceneObject, "Sad", "Sad customers", Sad, "-", 280f);
        var cash = Row(ui, card.SceneObject, "Cash", "Today's cash", Coin, "$", 390f);

        var button = ui.Button(card.SceneObject, "Continue Button", UiRect.Anchors.Bottom, new Vector2(0f, -44f), new Vector2(460f, 100f),
            Orange, "CONTINUE", 46f, Color.White);
        button.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        // The button says which key or pad button presses it, as bound now.
        var buttonLabel = button.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!;
        buttonLabel.ShrinkToFit = true;
        buttonLabel.MinFontSize = 24f;
        button.SceneObject.AddComponent(new Bakery.Pause.KeyPrompt
        {
            label = buttonLabel,
            text = static (b, pad) => pad
                ? "CONTINUE " + Bakery.Pause.KeyNames.Of(Bakery.Pause.MenuKeys.Bound(b, Bakery.Pause.GameAction.Confirm, gamepad: true))
                : "CONTINUE (" + Bakery.Pause.KeyNames.Of(Bakery.Pause.MenuKeys.Bound(b, Bakery.Pause.GameAction.Confirm, gamepad: false)) + ")",
        });
        return new PopUpParts(root, group, heading, happy, sad, cash, button);
    }

    private static UiLabel Row(UiBuilder ui, SceneObject card, string name, string caption, Color badge, string glyph, float y)
    {
        var row = ui.Panel(card, name + " Row", UiRect.Anchors.Top, new Vector2(0f, y), new Vector2(720f, 92f), Color.White, cornerRadius: 46f);
        row.RaycastTarget = false;
        row.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        var dot = ui.Panel(row.SceneObject, name + " Badge", UiRect.Anchors.Left, new Vector2(18f, 0f), new Vector2(64f, 64f), badge, cornerRadius: 32f);
        dot.RaycastTarget = false;
        dot.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        // A sign on each badge: the happy, sad and cash badges are told apart without their colours too.
        var sign = ui.Rect(dot.SceneObject, name + " Sign", UiRect.Anchors.Center, Vector2.Zero, new Vector2(64f, 64f));
        sign.SceneObject.AddComponent(new UiLabel { Text = glyph, FontSize = 48f, Bold = true, Color = Color.White, RichText = false });
        var captionRect = ui.Rect(row.SceneObject, name + " Caption", UiRect.Anchors.Left, new Vector2(104f, 0f), new Vector2(420f, 70f));
        captionRect.Pivot = new Vector2(0f, 0.5f);
        captionRect.SceneObject.AddComponent(new UiLabel { Text = caption, FontSize = 40f, Color = Cocoa, RichText = false, HorizontalAlign = UiHorizontalAlign.Left });
        var valueRect = ui.Rect(row.SceneObject, name + " Value", UiRect.Anchors.Right, new Vector2(-36f, 0f), new Vector2(180f, 70f));
        valueRect.Pivot = new Vector2(1f, 0.5f);
        return valueRect.SceneObject.AddComponent(new UiLabel { Text = "0", FontSize = 52f, Bold = true, Color = Cocoa, RichText = false, HorizontalAlign = UiHorizontalAlign.Right });
    }
}
