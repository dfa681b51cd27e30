using System.Numerics;
using Bakery.Pause;
using Core;
using Hearth;
using Hearth.Mathematics;
using Hearth.Scenes;
using Hearth.UI;

/// <summary>
/// A small notice at the bottom centre while progress is not reaching the disk (a full disk, a
/// read-only folder, another copy of the game on the same folder). It goes away once a write
/// succeeds. The player may put it away with its OK button (Enter, Space or the south button, as
/// it takes the focus while it shows); it comes back when the reason changes.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string Prefix = "progress is not being saved: ";

    /// <summary>Over the shop and the end-of-day pop-up, under the pause menu (whose card then takes the keys).</summary>
    public const int SortOrder = 90;

    public SaveManager? save;

    /// <summary>The pill that is shown and hidden; its label holds the text.</summary>
    public SceneObject? panel;

    public UiLabel? label;

    /// <summary>Puts the notice away until the reason changes.</summary>
    public UiButton? okButton;

    private string? _shown;
    private string? _dismissed;

    /// <summary>Whether the player put the notice away for the present reason.</summary>
    public bool IsDismissed => _dismissed != null && _shown != null && string.Equals(_dismissed, _shown, StringComparison.Ordinal);

    /// <summary>Builds the notice on its own canvas, hidden until there is something to say.</summary>
    public static SaveProblemNotice Build(World world, SaveManager save)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = new UiBuilder(world);
        var cocoa = Color.FromBytes(110, 62, 40);
        var canvas = world.CreateObject("Save Notice Canvas");
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1920f, 1080f), MatchWidthOrHeight = 0.5f, SortOrder = SortOrder });
        var pill = world.CreateObject("Save Notice", canvas, active: false);
        var rect = pill.AddComponent<UiRect>().Place(UiRect.Anchors.Bottom, new Vector2(0f, -28f), new Vector2(1100f, 64f));
        // Narrower screens and larger UI scales shrink the pill rather than cut it off.
        pill.AddComponent(new UiFit { Margin = 16f });
        UiSystem.Of(world).LabelFreeAreas.Add(rect);
        pill.AddComponent(new UiImage { Color = cocoa.WithAlpha(0.85f), CornerRadius = 32f, RaycastTarget = false });
        var text = world.CreateObject("Save Notice Text", pill);
        // Left of the OK button.
        text.AddComponent<UiRect>().Stretch(10f).SizeDelta = new Vector2(-160f, -20f);
        text.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(-50f, 0f);
        var label = text.AddComponent(new UiLabel
        {
            FontSize = 30f,
            MinFontSize = 16f,
            ShrinkToFit = true,
            Color = Color.FromBytes(255, 236, 214),
            RichText = false, // a reason may hold a path
        });
        var ok = ui.Button(pill, "Save Notice OK", UiRect.Anchors.Right, new Vector2(-10f, 0f), new Vector2(110f, 46f),
            Color.FromBytes(246, 150, 72), "OK", 30f, Color.White);
        var focus = pill.AddComponent(new UiFocusGroup { Keys = MenuKeys.BesidePlayFor(world), RingColor = Color.FromBytes(255, 236, 214), RingWidth = 4f, RingGap = 4f });
        focus.Add(ok);
        var notice = canvas.AddComponent(new SaveProblemNotice { save = save, panel = pill, label = label, okButton = ok });
        ok.Clicked += notice.Dismiss;
        return notice;
    }

    /// <summary>Hides the notice until the reason changes (or saving works again and fails anew).</summary>
    public void Dismiss()
    {
        _dismissed = _shown;
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        // A problem with saving comes first; otherwise what the account's copy of the save did this run.
        var problem = save?.SaveProblem;
        var shown = problem ?? save?.CloudNotice;
        // Only a changed reason touches the label, so a steady frame allocates nothing.
        if (ReferenceEquals(shown, _shown))
            return;
        _shown = shown;
        if (shown == null) _dismissed = null;
        if (label != null && shown != null)
            label.Text = problem != null ? Prefix + problem : shown;
        panel?.SetActive(shown != null && !IsDismissed);
    }
}
