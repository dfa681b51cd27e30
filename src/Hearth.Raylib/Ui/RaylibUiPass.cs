using System.Numerics;
using Hearth.UI;
using Raylib_cs;

namespace Hearth.Raylib.Ui;

/// <summary>
/// Connects the world's UI to a Raylib window: the pointer comes from the mouse and the canvases
/// are painted as a 2D overlay pass. <see cref="Attach"/> once after the window opens, then add
/// <see cref="Draw"/> to the host's overlay passes.
/// </summary>
public static class RaylibUiPass
{
    /// <summary>
    /// Loads the bundled font and points world-anchored UI at the main camera. The pointer comes
    /// from the world's <see cref="Hearth.Input.PointerState"/>, which the host writes each frame.
    /// </summary>
    public static void Attach(World world, string? fontPath = null)
    {
        var ui = UiSystem.Of(world);
        ui.Projection ??= point =>
        {
            var camera = Hearth.Rendering.RenderScene.Of(world).MainCamera;
            if (camera == null) return null;
            var screen = Hearth.Rendering.Screen.Of(world);
            var p = camera.WorldToScreen(point, screen.Size);
            return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
        };
        // Labels that shrink as the view pulls out measure it by the orthographic camera's size.
        ui.ViewSize ??= () => Hearth.Rendering.RenderScene.Of(world).MainCamera is { Orthographic: true } camera ? camera.OrthographicSize : null;
        PainterOf(world, fontPath);
        SyncScreenSize(ui);
    }

    /// <summary>Paints the world's UI; call between BeginDrawing and EndDrawing after the 3D pass.</summary>
    public static void Draw(World world)
    {
        var ui = UiSystem.Of(world);
        SyncScreenSize(ui);
        var painter = PainterOf(world, null);
        painter.Begin();
        try
        {
            ui.Draw(painter);
        }
        finally
        {
            painter.End();
        }
    }

    /// <summary>The world's painter, created with the bundled font (or Raylib's own if it is missing) on first use.</summary>
    public static RaylibUiPainter PainterOf(World world, string? fontPath = null)
    {
        var painter = world.Services.Get<RaylibUiPainter>();
        if (painter != null) return painter;
        RaylibUiFont font;
        try
        {
            font = RaylibUiFont.Load(fontPath ?? RaylibUiFont.DefaultPath);
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidOperationException)
        {
            world.Log.Warning($"UI font unavailable ({e.Message}); using Raylib's built-in font.");
            font = RaylibUiFont.BuiltIn();
        }
        painter = new RaylibUiPainter(font);
        world.Services.Set(painter);
        return painter;
    }

    private static void SyncScreenSize(UiSystem ui) =>
        ui.SetScreenSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
}
