using Core;
using Hearth.Raylib;
using NPCSystem;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Bench;

/// <summary>
/// The bakery's own frame in a window at full load (everything bought, stands stocked, customers
/// and six helpers out, the overview camera, the baker playing by itself), each measured frame
/// followed by a replay of what it submitted with the plainest shader: the game's "Frame time:"
/// line beside the renderer's own limit for the same meshes, instances and camera, interleaved so
/// both see the same machine. Run it under xvfb-run for the software-rendered figures.
/// </summary>
public static class RenderBench
{
    /// <param name="frameStatsPath">Where to write one CSV row per frame (step, submit, present, ...), to see which frames make the tail; null writes none.</param>
    /// <param name="scale">The render scale setting to run with: null leaves it to the machine, 0 is automatic.</param>
    /// <param name="handOff">Triangles between hand-overs to the rasteriser: null leaves it to the host, 0 only at the swap.</param>
    public static void Run(int width, int height, double seconds, double warmUpSeconds, float? scale, string? frameStatsPath = null, int? handOff = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bakery-render-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            FullLoadSave.Write(dir);

            var c = System.Globalization.CultureInfo.InvariantCulture;
            var overrides = new List<KeyValuePair<string, string?>>
            {
                new("Window:Width", width.ToString(c)), new("Window:Height", height.ToString(c)),
            };
            if (scale is float s) overrides.Add(new("Display:RenderScale", s.ToString(c)));
            using var game = new BakeryGame(new BakeryGameOptions
            {
                DataDirectory = dir, Autoplay = true, Overview = true, RandomSeed = 1, SettingOverrides = overrides,
            });
            using var gameThread = game.World.EnterGameThread();
            game.Start();
            var window = game.Settings.Window;
            var host = new RaylibHost { Title = "Hollowbrook Bakery - render bench", Width = window.Width, Height = window.Height };
            double? measureFrom = null;
            host.Run(game.World, new RunOptions
            {
                QuitAfterSeconds = 2.5 + warmUpSeconds + seconds, VSync = window.VSync, Antialiasing = window.Antialiasing, Replay = true, HandOffEveryTriangles = handOff,
                FrameStatsPath = frameStatsPath,
                // Counted once the bakery has run a while: pools grown, customers out, the helpers at work.
                MeasureFrame = w =>
                {
                    if (w.Scenes.ActiveScene.BuildIndex != GameScenes.Game) return false;
                    measureFrom ??= w.Time.TimeAsDouble + warmUpSeconds;
                    return w.Time.TimeAsDouble >= measureFrom;
                },
                MeasureLabel = $"game scene after {warmUpSeconds:0} s",
            });
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
