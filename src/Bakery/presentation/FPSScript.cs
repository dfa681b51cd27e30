using System.Globalization;
using System.Numerics;
using Hearth.Mathematics;
using Hearth.Scenes;
using Hearth.UI;

/// <summary>
/// Debug overlay: the frame rate, smoothed, at the top-left corner. Hidden until toggled (F3 on
/// desktop, wired by the window host through <see cref="togglePressed"/> or <see cref="Toggle"/>).
/// </summary>
public sealed class FPSScript : Behaviour
{
    public const float FontSize = 40f;
    public const int SortOrder = 1000;

    /// <summary>Smoothed real frame time in seconds.</summary>
    public float deltaTime;

    public float fps;

    /// <summary>The label to draw through; made on its own canvas at start when the scene gives none.</summary>
    public UiLabel? label;

    /// <summary>Polled every frame; true toggles the overlay.</summary>
    public Func<bool>? togglePressed;

    private bool _visible;
    private long _shown = -1;

    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            _shown = -1;
            label?.SceneObject.SetActive(value);
        }
    }

    public void Toggle() => Visible = !Visible;

    protected override void Start()
    {
        label ??= CreateLabel();
        label.HorizontalAlign = UiHorizontalAlign.Left;
        label.VerticalAlign = UiVerticalAlign.Top;
        label.FontSize = FontSize;
        label.Color = Color.White;
        label.RichText = false;
        label.SceneObject.SetActive(_visible);
    }

    protected override void Update()
    {
        if (togglePressed?.Invoke() == true) Toggle();
        deltaTime += (World.Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        if (!_visible || label == null) return;
        // Only a changed number makes a new string, so a steady frame rate allocates nothing.
        var shown = Rounded(fps);
        if (shown == _shown) return;
        _shown = shown;
        label.Text = "FPS: " + shown.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The shown number: nearest whole, halves to even.</summary>
    internal static long Rounded(float fps) => (long)Math.Clamp(Math.Round((double)fps, MidpointRounding.ToEven), 0, 1_000_000);

    private UiLabel CreateLabel()
    {
        // A canvas sized for a 1280x720 window, so the 40-unit text stays large on a desktop screen.
        var canvasObject = World.CreateObject("FPS Canvas", SceneObject);
        canvasObject.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 1f, SortOrder = SortOrder });
        var text = World.CreateObject("FPS", canvasObject);
        text.AddComponent<UiRect>().Place(UiRect.Anchors.TopLeft, new Vector2(10f, 10f), new Vector2(100f, 20f));
        // White on a pastel world needs an outline to stay readable.
        return text.AddComponent(new UiLabel { OutlineWidth = 2f, OutlineColor = Color.FromBytes(30, 30, 30), Bold = true });
    }
}
