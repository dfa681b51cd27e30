using System.Globalization;
using System.Text.RegularExpressions;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Tests;

public sealed partial class InstancingWindowTests : IClassFixture<InstancingRun>
{
    private readonly InstancingRun _run;

    public InstancingWindowTests(InstancingRun run) => _run = run;

    [WindowFact]
    public unsafe void Copies_of_a_mesh_share_a_call_yet_each_keeps_its_colour_and_a_stretched_copy_is_lit_as_if_drawn_alone()
    {
        Assert.False(_run.TimedOut, "the window did not close by itself");
        Assert.True(_run.ExitCode == 0, $"exit code {_run.ExitCode}: {_run.Output}");
        // The three tinted boxes in one call, the two stretched copies in another, the box with a mesh of its own alone.
        Assert.Contains("draw calls 3", _run.Output);

        var at = new Dictionary<string, (int X, int Y)>();
        foreach (Match m in SampleLine().Matches(_run.Output))
            at[m.Groups[1].Value] = (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        Assert.Equal(InstancingScene.Samples.Length, at.Count);

        var image = RL.LoadImage(_run.ScreenshotPath!);
        var pixels = RL.LoadImageColors(image);
        try
        {
            (int R, int G, int B) Pixel(string name)
            {
                var (x, y) = at[name];
                var p = pixels[y * image.Width + x];
                return (p.R, p.G, p.B);
            }
            Assert.Equal((255, 0, 0), Pixel("red"));
            Assert.Equal((0, 255, 0), Pixel("green"));
            Assert.Equal((0, 0, 255), Pixel("blue"));

            // A stretched copy's faces take the light they would alone; turned by the plain model
            // matrix they would face almost sideways and come out much darker.
            foreach (var (name, twin) in new[] { ("stretched right", "alone right"), ("other stretched right", "alone right"), ("stretched left", "alone left") })
            {
                var (a, b) = (Pixel(name), Pixel(twin));
                Assert.True(Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3, $"{name} {a} vs {twin} {b}");
            }
        }
        finally
        {
            RL.UnloadImageColors(pixels);
            RL.UnloadImage(image);
        }
    }

    [GeneratedRegex(@"at ([a-z ]+): (\d+) (\d+)")]
    private static partial Regex SampleLine();
}
