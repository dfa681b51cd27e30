using System.Numerics;
using Hearth;
using Hearth.Mathematics;
using Hearth.Scenes;
using Hearth.UI;

namespace Bakery;

/// <summary>
/// The loading screen's canvas: a warm pastel backdrop, the title, a rounded loading bar, the
/// version badge and the (hidden) damaged-save notice, with the <see cref="LoadScene"/> wired to them.
/// </summary>
public static class LoadingSceneUi
{
    /// <summary>
    /// The offsets, box sizes and font sizes below are written for a canvas of this size, so
    /// changing it means laying the screen out again. The 1800-wide title box, for example, leaves
    /// 60 free on either side of 1920.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    public static readonly Color Cream = Color.FromBytes(255, 243, 226);
    public static readonly Color Peach = Color.FromBytes(255, 218, 190);
    public static readonly Color Blush = Color.FromBytes(255, 200, 196);
    public static readonly Color Butter = Color.FromBytes(255, 232, 170);
    public static readonly Color Cocoa = Color.FromBytes(110, 62, 40);
    public static readonly Color Caramel = Color.FromBytes(214, 140, 92);
    public static readonly Color TrackColor = Color.FromBytes(255, 250, 243);
    public static readonly Color FillColor = Color.FromBytes(246, 150, 72);

    public const string Title = "Hollowbrook Bakery";

    public static LoadScene BuildUi(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject("Loading Canvas");
        // A match of 0.5 weighs width and height equally when the canvas scales from its reference
        // size, so a screen of another shape is not fitted to one side alone.
        root.AddComponent(new Canvas { ReferenceResolution = ReferenceResolution, MatchWidthOrHeight = 0.5f });

        var background = Child(world, root, "Background").Stretch();
        background.SceneObject.AddComponent(new UiImage { Color = Cream, RaycastTarget = false });
        // Soft pastel blobs in the corners and a warm band at the bottom keep the screen from looking flat.
        Blob(world, root, "Blob Peach", UiRect.Anchors.TopLeft, new Vector2(-160f, -220f), 720f, Peach);
        Blob(world, root, "Blob Butter", UiRect.Anchors.TopRight, new Vector2(140f, -120f), 520f, Butter);
        Blob(world, root, "Blob Blush", UiRect.Anchors.BottomRight, new Vector2(200f, 260f), 820f, Blush);
        Blob(world, root, "Blob Peach Small", UiRect.Anchors.BottomLeft, new Vector2(-120f, 140f), 420f, Peach);

        BuildLoaf(world, root);
        // The same text in the same box as the title, 9 units lower (-71 against -80) and made
        // first so that the title covers it. Text, font size and box must stay equal in both, or
        // the shadow no longer matches the letters.
        var titleShadow = Child(world, root, "Title Shadow").Place(UiRect.Anchors.Center, new Vector2(0f, -80f + 9f), new Vector2(1800f, 230f));
        titleShadow.SceneObject.AddComponent(new UiLabel { Text = Title, FontSize = 170f, Bold = true, Color = Caramel.WithAlpha(0.45f), RichText = false });
        var title = Child(world, root, "Title").Place(UiRect.Anchors.Center, new Vector2(0f, -80f), new Vector2(1800f, 230f));
        title.SceneObject.AddComponent(new UiLabel { Text = Title, FontSize = 170f, Bold = true, Color = Cocoa, RichText = false });

        var slider = BuildBar(world, root);
        var version = BuildVersionBadge(world, root);
        var (panel, label, button) = BuildNotice(world, root);

        // The references are filled in before the component is attached below, so they are already
        // set for whatever it does on being added. Leaving one out here would leave that field at
        // its default.
        var load = new LoadScene
        {
            versionText = version,
            slider = slider,
            noticePanel = panel,
            noticeLabel = label,
            noticeButton = button,
        };
        // The object has no parent, so the loader sits outside the canvas it drives and does not
        // depend on the canvas staying active.
        world.CreateObject("LoadScene").AddComponent(load);
        return load;
    }

    private static UiSlider BuildBar(World world, SceneObject root)
    {
        // Two thirds of the way down: the start of the bottom third.
        var bar = Child(world, root, "Loading Bar").Place(new Vector2(0.5f, 2f / 3f), new Vector2(0f, 40f), new Vector2(960f, 56f));
        // The anchor is a plain point rather than a named corner, so the pivot is set by hand to
        // make the offset place the bar's middle. At the reference height that is 1080 * 2/3 + 40
        // = 760, and the 56-high bar spans 732 to 788.
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.SceneObject.AddComponent(new UiImage { Color = TrackColor, CornerRadius = 28f, OutlineWidth = 4f, OutlineColor = Caramel, RaycastTarget = false });
        // The inset of 9 leaves a rim of track round the fill. The fill's corner radius follows
        // from it, 28 - 9 = 19, which keeps both curves parallel; change the two together.
        var fill = Child(world, bar.SceneObject, "Fill").Stretch(9f);
        var fillImage = fill.SceneObject.AddComponent(new UiImage { Color = FillColor, CornerRadius = 19f, RaycastTarget = false });
        // The player watches the bar; it is not a control.
        return bar.SceneObject.AddComponent(new UiSlider
        {
            MinValue = 0f,
            MaxValue = 1f,
            Fill = fillImage,
            Interactable = false,
            DisabledColor = Color.White,
        });
    }

    /// <summary>
    /// Returns the label without text, for LoadScene to receive as its versionText.
    /// </summary>
    private static UiLabel BuildVersionBadge(World world, SceneObject root)
    {
        // A caramel pill, so the white build number reads on the pale backdrop.
        var badge = Child(world, root, "Version Badge").Place(UiRect.Anchors.BottomLeft, new Vector2(32f, -28f), new Vector2(236f, 60f));
        badge.SceneObject.AddComponent(new UiImage { Color = Caramel, CornerRadius = 30f, RaycastTarget = false });
        var text = Child(world, badge.SceneObject, "Version").Stretch();
        // On a stretched rect this is relative to the parent, so the text is 236 - 48 = 188 wide
        // and keeps clear of the pill's round ends. It has to follow Stretch, which lays out the
        // same rect.
        text.SizeDelta = new Vector2(-48f, 0f);
        return text.SceneObject.AddComponent(new UiLabel
        {
            FontSize = 32f,
            Color = Color.FromBytes(255, 226, 196),
            HorizontalAlign = UiHorizontalAlign.Left,
            VerticalAlign = UiVerticalAlign.Middle,
        });
    }

    private static (SceneObject Panel, UiLabel Label, UiButton Button) BuildNotice(World world, SceneObject root)
    {
        var panel = world.CreateObject("Notice", root, active: false);
        panel.AddComponent<UiRect>().Stretch();
        // Dims the screen and takes the pointer, so only the notice can be clicked.
        panel.AddComponent(new UiImage { Color = Cocoa.WithAlpha(0.35f) });

        // Wide, because a file path cannot wrap and the text shrinks until it fits.
        var card = Child(world, panel, "Notice Card").Place(UiRect.Anchors.Center, Vector2.Zero, new Vector2(1600f, 460f));
        card.SceneObject.AddComponent(new UiImage { Color = TrackColor, CornerRadius = 40f, OutlineWidth = 5f, OutlineColor = Caramel });

        var text = Child(world, card.SceneObject, "Notice Text").Place(UiRect.Anchors.Top, new Vector2(0f, 50f), new Vector2(1480f, 230f));
        var label = text.SceneObject.AddComponent(new UiLabel
        {
            FontSize = 44f,
            MinFontSize = 24f,
            Color = Cocoa,
            Wrap = true,
            ShrinkToFit = true,
            RichText = false, // a path is shown as it is
        });

        var ok = Child(world, card.SceneObject, "OK Button").Place(UiRect.Anchors.Bottom, new Vector2(0f, -44f), new Vector2(260f, 96f));
        ok.SceneObject.AddComponent(new UiImage { Color = FillColor, CornerRadius = 48f });
        var button = ok.SceneObject.AddComponent(new UiButton());
        var okText = Child(world, ok.SceneObject, "OK Text").Stretch();
        okText.SceneObject.AddComponent(new UiLabel { Text = "OK", FontSize = 48f, Bold = true, Color = Color.White, RichText = false });
        // Enter, Space or the south button press OK; Escape or the east button too, as there is nothing else to choose.
        var focus = panel.AddComponent(new UiFocusGroup { Keys = Pause.MenuKeys.CardFor(world), RingColor = Cocoa });
        focus.Add(button);
        focus.Cancelled += () => button.Click();
        return (panel, label, button);
    }

    // A round loaf with three cuts above the title.
    private static void BuildLoaf(World world, SceneObject root)
    {
        // The loaf's lower edge is at -300 + 75 = -225 and the title box starts at -80 - 115 =
        // -195, which leaves a gap of 30.
        var loaf = Child(world, root, "Loaf").Place(UiRect.Anchors.Center, new Vector2(0f, -300f), new Vector2(260f, 150f));
        loaf.SceneObject.AddComponent(new UiImage { Color = Color.FromBytes(233, 163, 88), CornerRadius = 75f, OutlineWidth = 6f, OutlineColor = Cocoa, RaycastTarget = false });
        for (var i = -1; i <= 1; i++)
        {
            // The cuts are children of the loaf, so they move with it: i of -1, 0 and 1 puts them
            // at -62, 0 and 62, slightly above its middle.
            var cut = Child(world, loaf.SceneObject, "Cut").Place(UiRect.Anchors.Center, new Vector2(i * 62f, -8f), new Vector2(22f, 70f));
            cut.SceneObject.AddComponent(new UiImage { Color = Color.FromBytes(252, 214, 150), CornerRadius = 11f, RaycastTarget = false });
        }
    }

    /// <summary>
    /// Draws a circle: a square whose corner radius is half its side. The callers' offsets push it
    /// partly past the screen's edge, and the given colour's alpha is replaced by 0.7.
    /// </summary>
    private static void Blob(World world, SceneObject root, string name, Vector2 anchor, Vector2 offset, float size, Color color)
    {
        var rect = Child(world, root, name).Place(anchor, offset, new Vector2(size, size));
        rect.SceneObject.AddComponent(new UiImage { Color = color.WithAlpha(0.7f), CornerRadius = size * 0.5f, RaycastTarget = false });
    }

    /// <summary>
    /// Returns the rect rather than the object so that callers can chain Place or Stretch; the
    /// object is reached again through SceneObject.
    /// </summary>
    private static UiRect Child(World world, SceneObject parent, string name) =>
        world.CreateObject(name, parent).AddComponent<UiRect>();
}
