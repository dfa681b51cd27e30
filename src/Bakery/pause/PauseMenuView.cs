using System.Numerics;
using Hearth;
using Hearth.Scenes;
using Hearth.UI;

namespace Bakery.Pause;

/// <summary>The pause screen's parts: a dimmed screen over the shop, the card and its three buttons.</summary>
internal sealed class PauseMenuView
{
    public const float CardWidth = 720f;
    public const float CardHeight = 660f;

    public required SceneObject Root { get; init; }
    public required UiRect Card { get; init; }
    public required UiButton Resume { get; init; }
    public required UiButton Settings { get; init; }
    public required UiButton Quit { get; init; }

    /// <summary>Moves the keyboard and gamepad through the three buttons, with the ring on the one they would press.</summary>
    public required UiFocusGroup Focus { get; init; }

    public static string VersionText(string version) => "Hollowbrook Bakery " + version;

    /// <summary>The card's keys line: what resumes, what presses.</summary>
    public static string Hint(Hearth.Input.InputBindings bindings, bool gamepad) =>
        KeyNames.Of(bindings.Bound(GameAction.Back, gamepad)) + ": resume  •  "
        + KeyNames.Of(bindings.Bound(GameAction.Confirm, gamepad)) + ": choose";

    public UiButton[] Buttons => [Resume, Settings, Quit];

    /// <summary>Builds the pause screen (hidden) on <paramref name="canvas"/>.</summary>
    public static PauseMenuView Build(World world, SceneObject canvas)
    {
        var ui = new UiBuilder(world);
        var root = world.CreateObject("Pause Menu", canvas, active: false);
        root.AddComponent<UiRect>().Stretch();
        // Takes the pointer, so nothing of the shop can be pressed through the menu.
        root.AddComponent(new UiImage { Color = MenuStyle.Dim });

        var card = ui.Panel(root, "Pause Card", UiRect.Anchors.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight),
            MenuStyle.Cream, cornerRadius: 48f, outline: 6f, outlineColor: MenuStyle.Caramel);
        var title = ui.Rect(card.SceneObject, "Title", UiRect.Anchors.Top, new Vector2(0f, 40f), new Vector2(640f, 100f));
        title.SceneObject.AddComponent(new UiLabel { Text = "PAUSED", FontSize = 72f, Bold = true, Color = MenuStyle.Cocoa, RichText = false });

        UiButton Button(string name, string text, float y) =>
            ui.Button(card.SceneObject, name, UiRect.Anchors.Top, new Vector2(0f, y), new Vector2(460f, 100f), MenuStyle.Orange, text, 46f, Hearth.Mathematics.Color.White);

        // Which build this is, for a player writing to us about it.
        var version = world.Services.Get<Hearth.Platform.AppInfo>()?.Version ?? Hearth.Platform.AppInfo.EntryAssemblyVersion();
        var versionRect = ui.Rect(card.SceneObject, "Version", UiRect.Anchors.Bottom, new Vector2(0f, -14f), new Vector2(640f, 40f));
        versionRect.SceneObject.AddComponent(new UiLabel { Text = VersionText(version), FontSize = 24f, Color = MenuStyle.Cocoa.WithAlpha(0.7f), RichText = false });
        // The keys of this card as bound now, in the pad's glyphs once a gamepad was used.
        var hintRect = ui.Rect(card.SceneObject, "Keys", UiRect.Anchors.Bottom, new Vector2(0f, -58f), new Vector2(660f, 40f));
        var hint = hintRect.SceneObject.AddComponent(new UiLabel { Text = "", FontSize = 28f, Color = MenuStyle.Cocoa, RichText = false, ShrinkToFit = true, MinFontSize = 16f });
        hintRect.SceneObject.AddComponent(new KeyPrompt { label = hint, text = Hint });

        var view = new PauseMenuView
        {
            Root = root,
            Card = card.GetComponent<UiRect>()!,
            Resume = Button("Resume Button", "RESUME", 180f),
            Settings = Button("Settings Button", "SETTINGS", 310f),
            Quit = Button("Quit Button", "QUIT", 440f),
            // The menu says where the focus starts: on Resume when it opens, back on Settings from there.
            Focus = root.AddComponent(new UiFocusGroup { Keys = MenuKeys.CardFor(world), RingColor = MenuStyle.Cocoa, FocusFirstOnEnable = false }),
        };
        foreach (var b in view.Buttons) view.Focus.Add(b);
        return view;
    }
}
