using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Tests;

/// <summary>
/// Rounded panels as the window paints them: whole (no seam where the pieces of a panel meet), the
/// outline where it belongs, nothing outside the corner's arc, and a soft rim along the arc, at 100%
/// and at 200% UI scale.
/// </summary>
public sealed partial class UiPanelsWindowTests : IClassFixture<UiPanelsRun>
{
    private readonly UiPanelsRun _run;

    public UiPanelsWindowTests(UiPanelsRun run) => _run = run;

    [WindowFact]
    public unsafe void An_outlined_pill_is_filled_outlined_and_cut_round_with_a_soft_rim_at_either_scale()
    {
        Assert.False(_run.TimedOut, "the window did not close by itself");
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}: {_run.Output}");
        var image = RL.LoadImage(_run.ScreenshotPath!);
        var pixels = RL.LoadImageColors(image);
        try
        {
            Color At(float x, float y) => pixels[(int)y * image.Width + (int)x];
            bool Near(Color p, int r, int g, int b) => Math.Abs(p.R - r) <= 3 && Math.Abs(p.G - g) <= 3 && Math.Abs(p.B - b) <= 3;

            var panels = 0;
            foreach (Match m in PanelLine().Matches(_run.Output))
            {
                panels++;
                var name = m.Groups[1].Value;
                float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
                float x = F(2), y = F(3), w = F(4), h = F(5);
                var scale = UiPanelsScene.Panels.Single(p => p.Name == name).Scale;
                var t = 6f * scale;
                var r = h * 0.5f;
                float cx = x + w * 0.5f, cy = y + h * 0.5f;

                Assert.True(Near(At(cx, cy), 255, 255, 255), $"{name}: the middle is filled");
                Assert.True(Near(At(x + 0.1f * r, y + 0.1f * r), 0, 0, 0), $"{name}: nothing outside the corner's arc");
                // Along the middle row and column, inside the outline: filled all the way, no seam between pieces.
                for (var px = x + t + 2f; px < x + w - t - 2f; px++)
                    Assert.True(Near(At(px, cy), 255, 255, 255), $"{name}: filled at {px:0}, {cy:0}");
                for (var py = y + t + 2f; py < y + h - t - 2f; py++)
                    Assert.True(Near(At(cx, py), 255, 255, 255), $"{name}: filled at {cx:0}, {py:0}");
                // The outline runs unbroken along the straight top and bottom, and round the ends.
                for (var px = x + r; px < x + w - r; px++)
                {
                    Assert.True(Near(At(px, y + t * 0.5f), 255, 0, 0), $"{name}: outline at {px:0} on top");
                    Assert.True(Near(At(px, y + h - t * 0.5f), 255, 0, 0), $"{name}: outline at {px:0} below");
                }
                Assert.True(Near(At(x + t * 0.5f, cy), 255, 0, 0), $"{name}: outline at the left end");
                Assert.True(Near(At(x + w - t * 0.5f, cy), 255, 0, 0), $"{name}: outline at the right end");

                // Every pixel whose centre lies on the corner's arc is partly covered: the rim is soft, not stepped.
                var onArc = 0;
                for (var py = (int)y; py < y + r; py++)
                for (var px = (int)x; px < x + r; px++)
                {
                    var dist = MathF.Sqrt((px + 0.5f - (x + r)) * (px + 0.5f - (x + r)) + (py + 0.5f - (y + r)) * (py + 0.5f - (y + r)));
                    if (Math.Abs(dist - r) > 0.3f) continue;
                    onArc++;
                    var p = At(px, py);
                    Assert.False(Near(p, 0, 0, 0) || Near(p, 255, 0, 0) || Near(p, 255, 255, 255), $"{name}: pixel {px}, {py} on the arc is {p.R} {p.G} {p.B}");
                }
                Assert.True(onArc > 0);
            }
            Assert.Equal(UiPanelsScene.Panels.Length, panels);
        }
        finally
        {
            RL.UnloadImageColors(pixels);
            RL.UnloadImage(image);
        }
    }

    [GeneratedRegex(@"panel ([a-z]+): ([\d.]+) ([\d.]+) ([\d.]+) ([\d.]+)")]
    private static partial Regex PanelLine();
}
