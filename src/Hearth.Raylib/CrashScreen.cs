/*
 * Draws a crash message in the window that is already open, running its own frame loop after the
 * game's has ended. Show drives the loop: each pass has Draw repaint the whole screen, with Wrap
 * breaking the text to the current width, then checks whether to leave. An attended run ends
 * through AnyPress, a timed one by the clock, and closing the window ends both. The window stays
 * open on return, for the caller to close.
 */
using System.Diagnostics;
using Hearth.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib;

/// <summary>
/// The last thing a crashed run shows: the game's message on a plain screen, drawn with Raylib's
/// own font so that it needs nothing of the world, until the player presses a key or a button or
/// closes the window. A timed run (nobody there) shows it briefly and goes.
/// </summary>
internal static class CrashScreen
{
    private const double UnattendedSeconds = 2.5;
    private const int FontSize = 24;

    public static void Show(string message, RunOptions options, EngineLog log)
    {
        // The host calls this while cleaning up, so an exception escaping here would skip the
        // release of its renderer and window.
        try
        {
            if (!RL.IsWindowReady()) return;
            RL.SetTargetFPS(30);
            var shown = Stopwatch.StartNew();
            // Either limit marks the run as timed, but its value is not used here: the screen
            // stays for UnattendedSeconds.
            var unattended = options.QuitAfterSeconds != null || options.QuitAfterFrames != null;
            var captured = false;
            while (!RL.WindowShouldClose())
            {
                RL.BeginDrawing();
                Draw(message);
                if (!captured && options.ScreenshotPath != null && shown.Elapsed.TotalSeconds > 0.2)
                {
                    captured = true;
                    // Raylib batches its draws, so they are flushed before the pixels are read
                    // back.
                    Rlgl.DrawRenderBatchActive();
                    var image = RL.LoadImageFromScreen();
                    RL.ExportImage(image, Path.GetFullPath(options.ScreenshotPath));
                    RL.UnloadImage(image);
                }
                RL.EndDrawing();
                if (unattended && shown.Elapsed.TotalSeconds >= UnattendedSeconds) break;
                // Presses in the first half second are ignored, so input meant for the game does
                // not dismiss the message unread.
                if (!unattended && shown.Elapsed.TotalSeconds > 0.5 && AnyPress()) break;
            }
        }
        catch (Exception e)
        {
            log.Error($"The crash message could not be shown: {e.Message}");
        }
    }

    private static bool AnyPress()
    {
        if (RL.GetKeyPressed() != 0 || RL.IsMouseButtonPressed(MouseButton.Left)) return true;
        return RL.GetGamepadButtonPressed() != (int)GamepadButton.Unknown;
    }

    private static void Draw(string message)
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        RL.ClearBackground(new Color(60, 40, 34, 255));
        var lines = Wrap(message, w - 120);
        // Centres the block, raised by 40: four lines at height 600 give (600 - 4 * 34) / 2 - 40 =
        // 192.
        var y = Math.Max(40, (h - lines.Count * (FontSize + 10)) / 2 - 40);
        RL.DrawText("Sorry, the game has stopped.", 60, y - 70, FontSize + 16, new Color(255, 214, 150, 255));
        foreach (var line in lines)
        {
            RL.DrawText(line, 60, y, FontSize, Color.RayWhite);
            y += FontSize + 10;
        }
        RL.DrawText("Press any key to close.", 60, y + 30, FontSize, new Color(255, 214, 150, 255));
        RL.DrawRectangleLinesEx(new Rectangle(30, 30, w - 60, h - 60), 4, new Color(255, 214, 150, 255));
    }

    // Words on lines that fit the width; a path longer than the line is cut at the width.
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && RL.MeasureText(candidate, FontSize) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
                // Each cut takes at least one character, so this ends even when a single character
                // is wider than the line.
                while (RL.MeasureText(line, FontSize) > width && line.Length > 1)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && RL.MeasureText(line[..cut], FontSize) > width) cut--;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            // An empty paragraph adds an empty line, which keeps the message's blank lines.
            lines.Add(line);
        }
        return lines;
    }
}
