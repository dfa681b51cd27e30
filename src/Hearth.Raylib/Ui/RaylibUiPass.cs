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
    /// <summary>Feeds the UI from the mouse every input step and loads the bundled font.</summary>
    public static void Attach(World world, string? fontPath = null)
    {
        var ui = UiSystem.Of(world);
        ui.PointerFeed = pointer =>
        {
            SyncScreenSize(ui);
            FillFromMouse(pointer);
        };
        PainterOf(world, fontPath);
        SyncScreenSize(ui);
    }

    /// <summary>Paints the world's UI; call between BeginDrawing and EndDrawing after the 3D pass.</summary>
    public static void Draw(World world)
    {
        var ui = UiSystem.Of(world);
        SyncScreenSize(ui);
        ui.Draw(PainterOf(world, null));
    }

    /// <summary>Writes this frame's mouse state into the world's UI pointer.</summary>
    public static void PollPointer(World world)
    {
        var ui = UiSystem.Of(world);
        SyncScreenSize(ui);
        FillFromMouse(ui.Pointer);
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

    private static void FillFromMouse(UiPointer pointer)
    {
        pointer.Position = Raylib_cs.Raylib.GetMousePosition();
        pointer.IsDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        pointer.PressedThisFrame = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        pointer.ReleasedThisFrame = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
    }

    private static void SyncScreenSize(UiSystem ui) =>
        ui.SetScreenSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
}
