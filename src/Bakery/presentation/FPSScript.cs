using System.Globalization;
using System.Numerics;
using Hearth.Diagnostics;
using Hearth.Mathematics;
using Hearth.Scenes;
using Hearth.UI;

/// <summary>
/// Debug overlay: the frame rate, smoothed, at the top-left corner. Hidden until toggled (F3 on
/// desktop, wired by the window host through <see cref="togglePressed"/> or <see cref="Toggle"/>).
/// Where a host measures frames (<see cref="FrameStats"/>), a second line under it shows the
/// rolling frame-time percentiles, draw calls, drawn items and triangles.
/// </summary>
public sealed class FPSScript : Behaviour
{
    public const float FontSize = 40f;
    public const int SortOrder = 1000;
    public const float StatsFontSize = 18f;

    /// <summary>Real seconds between refreshes of the frame-time line.</summary>
    public const float StatsInterval = 0.25f;

    /// <summary>Smoothed real frame time in seconds.</summary>
    public float deltaTime;

    public float fps;

    /// <summary>The label to draw through; made on its own canvas at start when the scene gives none.</summary>
    public UiLabel? label;

    /// <summary>The frame-time line; made beside <see cref="label"/> when the scene gives none.</summary>
    public UiLabel? statsLabel;

    /// <summary>Screen elements the overlay's lines keep clear of, stacking below them (the HUD's top row).</summary>
    public List<UiRect> keepClearOf = new();

    /// <summary>Polled every frame; true toggles the overlay.</summary>
    public Func<bool>? togglePressed;

    private bool _visible;
    private long _shown = -1;
    private float _sinceStats = float.PositiveInfinity;

    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            _shown = -1;
            _sinceStats = float.PositiveInfinity;
            label?.SceneObject.SetActive(value);
            statsLabel?.SceneObject.SetActive(value && HasStats);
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
        statsLabel ??= CreateStatsLabel(label);
        statsLabel.SceneObject.SetActive(_visible && HasStats);
    }

    private bool HasStats => World.Services.Get<FrameStats>() is { Count: > 0 };

    protected override void Update()
    {
        if (togglePressed?.Invoke() == true) Toggle();
        deltaTime += (World.Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        if (!_visible || label == null) return;
        UpdateStats();
        var shown = Rounded(fps);
        if (shown == _shown) return;
        _shown = shown;
        // Put together on the stack: the overlay allocates nothing while it is up.
        Span<char> text = stackalloc char[32];
        text.TryWrite(CultureInfo.InvariantCulture, $"FPS: {shown}", out var n);
        label.SetText(text[..n]);
    }

    private void UpdateStats()
    {
        if (statsLabel == null) return;
        _sinceStats += World.Time.UnscaledDeltaTime;
        if (_sinceStats < StatsInterval) return;
        _sinceStats = 0f;
        var stats = World.Services.Get<FrameStats>();
        if (stats == null || stats.Count == 0) return;
        if (!statsLabel.SceneObject.ActiveSelf) statsLabel.SceneObject.SetActive(true);
        Span<char> text = stackalloc char[256];
        statsLabel.SetText(text[..StatsText(text, stats.Rolling(), stats.Last)]);
    }

    /// <summary>"Frame p50 .. ms, p95 .., p99 .., max .. (N frames)" and the last frame's draw counts, written into <paramref name="into"/>; its length.</summary>
    internal static int StatsText(Span<char> into, FrameTimeSummary s, FrameSample last)
    {
        into.TryWrite(CultureInfo.InvariantCulture,
            $"Frame p50 {s.P50:0.0} ms, p95 {s.P95:0.0}, p99 {s.P99:0.0}, max {s.Max:0.0} ({s.Frames} frames)\n{last.DrawCalls} draw calls, {last.DrawnItems} items, {last.Triangles:N0} triangles", out var n);
        return n;
    }

    /// <summary>The shown number: nearest whole, halves to even.</summary>
    internal static long Rounded(float fps) => (long)Math.Clamp(Math.Round((double)fps, MidpointRounding.ToEven), 0, 1_000_000);

    private UiLabel CreateLabel()
    {
        // A canvas sized for a 1280x720 window, so the 40-unit text stays large on a desktop screen.
        var canvasObject = World.CreateObject("FPS Canvas", SceneObject);
        canvasObject.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 1f, SortOrder = SortOrder });
        var text = World.CreateObject("FPS", canvasObject);
        // As tall as its text, so what it keeps clear of is what is drawn.
        var rect = text.AddComponent<UiRect>().Place(UiRect.Anchors.TopLeft, new Vector2(10f, 10f), new Vector2(260f, 48f));
        StackUnder(rect, keepClearOf);
        // White on a pastel world needs an outline to stay readable.
        return text.AddComponent(new UiLabel { OutlineWidth = 2f, OutlineColor = Color.FromBytes(30, 30, 30), Bold = true });
    }

    // Below the HUD's row and inside the screen at any UI scale.
    private static void StackUnder(UiRect rect, List<UiRect> above)
    {
        var fit = rect.SceneObject.AddComponent(new UiFit { Side = UiFitSide.Below, Margin = 8f, Gap = 8f });
        fit.KeepClearOf.AddRange(above);
    }

    private UiLabel CreateStatsLabel(UiLabel fpsLabel)
    {
        var text = World.CreateObject("Frame stats", fpsLabel.Transform.Parent);
        var rect = text.AddComponent<UiRect>().Place(UiRect.Anchors.TopLeft, new Vector2(10f, 60f), new Vector2(700f, 50f));
        StackUnder(rect, keepClearOf);
        rect.GetComponent<UiFit>()?.KeepClearOf.Add(fpsLabel.GetComponent<UiRect>()!);
        return text.AddComponent(new UiLabel
        {
            FontSize = StatsFontSize, Color = Color.White, RichText = false, OutlineWidth = 1.5f, OutlineColor = Color.FromBytes(30, 30, 30),
            HorizontalAlign = UiHorizontalAlign.Left, VerticalAlign = UiVerticalAlign.Top,
        });
    }
}
