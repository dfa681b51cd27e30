/*
 * Gives the UI tests a world, short builders for canvases and elements, a pointer to drive and a
 * painter that records what is drawn. Builders create a scene object, add the component and set it
 * up, each on top of a simpler one: a button is an image, an image is a box, and a box is a rect
 * with its anchors at zero. Input goes through Pointer, which sets the state and then steps a
 * frame, while Paint only draws and lets no time pass. The test must dispose the fixture to
 * release its world.
 */
using System.Globalization;
using System.Numerics;
using Hearth.Mathematics;
using Hearth.Scenes;
using Hearth.UI;

namespace Hearth.Tests.UI;

/// <summary>A world with a UI on a 1920x1080 screen, builders for elements and a pointer to drive.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly TestWorld _tw = new();

    public UiFixture(int width = 1920, int height = 1080)
    {
        Ui = UiSystem.Of(World);
        // Set before any element exists, so the first layout already has the right size.
        Ui.SetScreenSize(width, height);
    }

    public World World => _tw.World;
    public UiSystem Ui { get; }
    public IEnumerable<string> Errors => _tw.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error);

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        // Made without a parent, so each canvas is the root of its own tree.
        var c = World.CreateObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public UiRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = World.CreateObject(name, parent).AddComponent<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>An element whose top-left corner sits at (x, y) of its parent, in canvas units.</summary>
    public UiRect Box(SceneObject parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public UiImage Image(SceneObject parent, string name, float x, float y, float w, float h, Color color)
    {
        var img = Box(parent, name, x, y, w, h).SceneObject.AddComponent<UiImage>();
        img.Color = color;
        return img;
    }

    public UiButton Button(SceneObject parent, string name, float x, float y, float w, float h, List<string>? clicks = null)
    {
        var img = Image(parent, name, x, y, w, h, Color.White);
        var b = img.SceneObject.AddComponent<UiButton>();
        // Adds the button's name on each click, so one list shared by several buttons shows which
        // were clicked and in what order. Without a list nothing is attached.
        if (clicks != null) b.Clicked += () => clicks.Add(name);
        return b;
    }

    /// <summary>Steps one frame with the pointer at <paramref name="pos"/>, held or not.</summary>
    public void Pointer(float x, float y, bool down)
    {
        // The state has to be set before the step, so that the frame run next works with the new
        // pointer.
        Ui.Pointer.Update(new Vector2(x, y), down);
        _tw.Host.StepFrame();
    }

    public void Click(float x, float y)
    {
        // Press and release each get a frame of their own; set together, the UI would only see the
        // released state.
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    public void Step(int frames = 1) => _tw.Host.StepFrames(frames);

    public RecordingPainter Paint()
    {
        // A new recorder for each call, so the result holds a single paint and earlier results
        // stay as they were.
        var p = new RecordingPainter();
        Ui.Draw(p);
        return p;
    }

    public void Dispose() => _tw.Dispose();

    /// <summary>
    /// Red, green, blue, alpha, two digits each, so opaque red is FF0000FF and the first six digits
    /// leave alpha out.
    /// </summary>
    public static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}");

    /// <summary>
    /// Clamped first, so values outside 0 to 1 still give two digits. For example 0.2 becomes 51,
    /// written 33.
    /// </summary>
    private static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>Remembers every paint call in order. Text is measured as a monospace font of half-size glyphs.</summary>
public sealed class RecordingPainter : IUiPainter
{
    public List<Op> Ops { get; } = new();

    /// <summary>
    /// What Size holds depends on the kind: the radius for round, the thickness for stroke, the
    /// font size for text. It stays 0 for rect and texture.
    /// </summary>
    public sealed record Op(string Kind, UiRectangle Rect, Color Color, string? Text = null, float Size = 0f);

    public void FillRect(UiRectangle rect, Color color) => Ops.Add(new Op("rect", rect, color));
    public void FillRoundedRect(UiRectangle rect, float radius, Color color) => Ops.Add(new Op("round", rect, color, Size: radius));
    public void StrokeRoundedRect(UiRectangle rect, float radius, float thickness, Color color) => Ops.Add(new Op("stroke", rect, color, Size: thickness));
    /// <summary>
    /// Only the place and colour are kept; the texture and its source area can't be checked from
    /// the recording.
    /// </summary>
    public void DrawTexture(UiTexture texture, UiRectangle source, UiRectangle rect, Color color) => Ops.Add(new Op("texture", rect, color));

    /// <summary>
    /// The rect is worked out with the same rule as MeasureText, and the two must stay in step: 8
    /// characters at size 40 are 160 by 40. The text is turned into a string because the span may
    /// only be used during the call.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color) =>
        Ops.Add(new Op("text", new UiRectangle(position.X, position.Y, text.Length * size * 0.5f, size), color, text.ToString(), size));

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    /// <summary>
    /// Filters Ops again each time it is read, keeping the order of drawing.
    /// </summary>
    public IEnumerable<Op> Texts => Ops.Where(o => o.Kind == "text");
}
