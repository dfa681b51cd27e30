/*
 * Builds a canvas with a title panel in the top-left corner and a controls panel in the
 * bottom-right one, which holds the button and the slider. Both callbacks ask for the world's
 * RenderScene when they fire, so they act on the bursts and the sun it has at that moment.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.Particles;
using Hearth.Rendering;
using Hearth.UI;

namespace Hearth.Raylib.Demo;

/// <summary>The test scene's UI: a title label with a coloured span, a button that puffs, a slider for the sun.</summary>
public static class TestSceneUi
{
    public static void Build(World world)
    {
        var ui = new UiBuilder(world);
        var ink = Color.FromHex("#5B4636");
        var canvas = ui.Canvas("Canvas");

        var title = ui.Panel(canvas, "Title", UiRect.Anchors.TopLeft, new Vector2(30, 30), new Vector2(620, 96), Color.FromHex("#FFF8EE"), 48, 5, Color.FromHex("#F3D9B1"));
        ui.Label(title.SceneObject, "Hollowbrook <color=#E58FA8>test scene</color>", 46, ink);

        var panel = ui.Panel(canvas, "Controls", UiRect.Anchors.BottomRight, new Vector2(-30, -30), new Vector2(520, 230), Color.FromHex("#FFF8EE"), 40, 5, Color.FromHex("#F3D9B1"));
        ui.Button(panel.SceneObject, "Puff", UiRect.Anchors.Top, new Vector2(0, 30), new Vector2(300, 90), Color.FromHex("#7BC47F"), "Puff!", 44, Color.White, () =>
        {
            foreach (var burst in RenderScene.Of(world).ParticleBursts) burst.Emit();
        });
        var sun = ui.Slider(panel.SceneObject, "Sun", UiRect.Anchors.Bottom, new Vector2(0, -45), new Vector2(420, 30),
            Color.FromHex("#EFE2D0"), Color.FromHex("#FFB870"), Color.White);
        // The handler is attached last, so setting the range and the starting value here does not
        // write back to the light.
        sun.MinValue = 0.1f;
        sun.MaxValue = 1f;
        sun.Value = RenderScene.Of(world).Sun?.Intensity ?? 0.5f;
        sun.ValueChanged += v =>
        {
            // With no sun the slider still moves, but changes nothing.
            if (RenderScene.Of(world).Sun is { } light) light.Intensity = v;
        };
    }
}
