using System.Globalization;
using System.Numerics;
using Hearth.Mathematics;
using Hearth.UI;

namespace Hearth.Raylib.Tests;

/// <summary>
/// Outlined pills on a black screen, as the UI paints them: one at 100% UI scale and one at 200%.
/// Run in a window child: prints where each panel was laid out on screen.
/// </summary>
public static class UiPanelsScene
{
    public static readonly Color Fill = Color.White, Outline = Color.FromHex("#FF0000");

    /// <summary>Canvas scale, then the panel's place, size and outline width in canvas units.</summary>
    public static readonly (string Name, float Scale, Vector2 Position, Vector2 Size, float Outline)[] Panels =
    [
        ("small", 1f, new Vector2(40f, 40f), new Vector2(300f, 100f), 6f),
        ("large", 2f, new Vector2(20f, 120f), new Vector2(300f, 100f), 6f),
    ];

    public static int Run(string screenshot)
    {
        using var world = new World();
        world.TargetFrameRate = 60;
        var ui = new UiBuilder(world);
        var backdrop = ui.Canvas("Backdrop", sortOrder: -1);
        ui.Fill(backdrop, "Black").SceneObject.AddComponent(new UiImage { Color = Color.Black });
        var placed = new List<(string Name, UiRect Rect)>();
        foreach (var (name, scale, position, size, outline) in Panels)
        {
            var canvas = ui.Canvas(name);
            var c = canvas.GetComponent<Canvas>()!;
            c.ScaleWithScreenSize = false;
            c.ConstantScale = scale;
            var panel = ui.Panel(canvas, name, UiRect.Anchors.TopLeft, position, size, Fill, cornerRadius: size.Y * 0.5f, outline: outline, outlineColor: Outline);
            placed.Add((name, panel.SceneObject.GetComponent<UiRect>()!));
        }

        var host = new RaylibHost { Title = "Hearth UI panels", InstallDefaultInput = false };
        var report = host.Run(world, new RunOptions { QuitAfterFrames = 3, ScreenshotPath = screenshot });
        if (report.ScreenshotPath == null) { Console.Error.WriteLine("The screenshot was not written."); return 1; }
        var ci = CultureInfo.InvariantCulture;
        foreach (var (name, rect) in placed)
        {
            var r = rect.ScreenRect;
            Console.WriteLine(string.Create(ci, $"panel {name}: {r.X} {r.Y} {r.Width} {r.Height}"));
        }
        return 0;
    }
}
