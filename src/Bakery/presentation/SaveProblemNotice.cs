using System.Numerics;
using Core;
using Hearth;
using Hearth.Mathematics;
using Hearth.Scenes;
using Hearth.UI;

/// <summary>
/// A small persistent notice at the bottom centre while progress is not reaching the disk (a full disk, a
/// read-only folder, another copy of the game on the same folder). It goes away once a write succeeds.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string Prefix = "progress is not being saved: ";
    public const int SortOrder = 900;

    public SaveManager? save;

    /// <summary>The pill that is shown and hidden; its label holds the text.</summary>
    public SceneObject? panel;

    public UiLabel? label;

    private string? _shown;

    /// <summary>Builds the notice on its own canvas, hidden until there is something to say.</summary>
    public static SaveProblemNotice Build(World world, SaveManager save)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = world.CreateObject("Save Notice Canvas");
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1920f, 1080f), MatchWidthOrHeight = 0.5f, SortOrder = SortOrder });
        var pill = world.CreateObject("Save Notice", canvas, active: false);
        var rect = pill.AddComponent<UiRect>().Place(UiRect.Anchors.Bottom, new Vector2(0f, -28f), new Vector2(1100f, 64f));
        // Narrower screens and larger UI scales shrink the pill rather than cut it off.
        pill.AddComponent(new UiFit { Margin = 16f });
        UiSystem.Of(world).LabelFreeAreas.Add(rect);
        pill.AddComponent(new UiImage { Color = Color.FromBytes(110, 62, 40).WithAlpha(0.85f), CornerRadius = 32f, RaycastTarget = false });
        var text = world.CreateObject("Save Notice Text", pill);
        text.AddComponent<UiRect>().Stretch(10f);
        var label = text.AddComponent(new UiLabel
        {
            FontSize = 30f,
            MinFontSize = 16f,
            ShrinkToFit = true,
            Color = Color.FromBytes(255, 236, 214),
            RichText = false, // a reason may hold a path
        });
        return canvas.AddComponent(new SaveProblemNotice { save = save, panel = pill, label = label });
    }

    protected override void Update()
    {
        var problem = save?.SaveProblem;
        // Only a changed reason touches the label, so a steady frame allocates nothing.
        if (ReferenceEquals(problem, _shown))
            return;
        _shown = problem;
        if (label != null && problem != null)
            label.Text = Prefix + problem;
        panel?.SetActive(problem != null);
    }
}
