using System.Diagnostics;
using Hearth.Diagnostics;
using Hearth.Input;
using Hearth.Raylib.Input;
using Hearth.Raylib.Rendering;
using Hearth.Raylib.Ui;
using Hearth.Rendering;
using Hearth.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib;

/// <summary>
/// Runs a world in a Raylib window. Each frame: pointer and screen size into the world, one
/// <see cref="World.Step"/> on the wall-clock frame time, then the 3D pass, then the 2D
/// <see cref="OverlayPasses"/> in order, then screenshots and the buffer swap. F11 toggles
/// borderless fullscreen; Esc is left to the game (it does not close the window).
/// Each frame is measured into the world's <see cref="FrameStats"/> (step, draw submission,
/// present, draw calls, triangles, bytes allocated); the run ends with one "Frame time:" log line.
/// The host paces frames itself, so the limiter's idle wait never counts as frame time.
/// Raylib allows one window per process, so run one host at a time.
/// </summary>
public sealed class RaylibHost
{
    public string Title { get; set; } = "Hearth";
    public int Width { get; set; } = Screen.DefaultWidth;
    public int Height { get; set; } = Screen.DefaultHeight;
    public bool Resizable { get; set; } = true;

    /// <summary>Opens borderless over the whole screen (F11 still toggles).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Adds keyboard, gamepad and floating-stick sources to the joystick and draws the stick.</summary>
    public bool InstallDefaultInput { get; set; } = true;

    /// <summary>2D passes drawn over the 3D scene each frame, in order (UI, the floating stick).</summary>
    public List<Action<World>> OverlayPasses { get; } = new();

    /// <summary>Called once the window and renderer exist, before the first frame (preload meshes, textures).</summary>
    public Action<World, RaylibRenderer>? Started { get; set; }

    /// <summary>The window's icon: a square of straight RGBA bytes, row by row from the top; null keeps the system's.</summary>
    public (int Size, byte[] Rgba)? Icon { get; set; }

    /// <summary>The GL renderer string of the last window opened.</summary>
    public string? RendererName { get; private set; }

    /// <summary>Whether the last window opened multisampled.</summary>
    public bool Antialiased { get; private set; }

    /// <summary>The last run's replays of its frames with the plain shader (<see cref="RunOptions.Replay"/>).</summary>
    public FrameStats? ReplayStats { get; private set; }

    /// <summary>The renderer while a run is in progress.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    public RunReport Run(World world, RunOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new RunOptions();
        OpenWindow(world, options);
        RL.SetExitKey(KeyboardKey.Null);
        // The window opens windowed; the first sync goes fullscreen if asked, and F11 or the game toggle it later.
        var windowSync = new RaylibWindowSync(Hearth.Hosting.HostWindow.Of(world), KeyboardState.Of(world), fullscreen: false, options.VSync, Antialiased);
        Hearth.Hosting.HostWindow.Of(world).Fullscreen = Fullscreen;
        var appliedRate = int.MinValue;
        var framePeriod = 0.0;
        var lastFrame = Stopwatch.GetTimestamp();

        var screen = Screen.Of(world);
        var pointer = PointerState.Of(world);
        var screenshots = ScreenshotRequest.Of(world);
        var keys = KeyboardState.Of(world);
        // The UI is drawn over the 3D scene, and the floating stick over the UI.
        RaylibUiPass.Attach(world);
        var passes = new List<Action<World>> { RaylibUiPass.Draw };
        if (InstallDefaultInput)
        {
            var floating = RaylibInput.InstallJoystickSources(world);
            var ui = UiSystem.Of(world);
            floating.IsPointerBlocked ??= ui.IsPointerOverUi;
            passes.Add(new FloatingJoystickOverlay(floating).Draw);
        }

        var stats = FrameStats.Of(world);
        var renderScale = RenderScale.Of(world);
        renderScale.SoftwareRenderer = GlInfo.IsSoftware(RendererName);
        var scaled = new ScaledTarget();
        var replays = new FrameStats(stats.Capacity);
        ReplayStats = options.Replay ? replays : null;
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var closedByUser = false;
        string? saved = null;
        FrameStatsCsv? csv = null;
        try
        {
            if (options.FrameStatsPath != null) csv = new FrameStatsCsv(options.FrameStatsPath);
            Renderer = new RaylibRenderer
            {
                HandOffEveryTriangles = options.HandOffEveryTriangles
                    ?? (renderScale.SoftwareRenderer ? RaylibRenderer.SoftwareHandOffTriangles : 0),
            };
            Started?.Invoke(world, Renderer);
            var quitAt = options.QuitAfterSeconds.HasValue ? world.Time.TimeAsDouble + options.QuitAfterSeconds.Value : double.PositiveInfinity;
            while (true)
            {
                if (RL.WindowShouldClose()) { closedByUser = true; break; }
                if (world.TargetFrameRate != appliedRate)
                {
                    appliedRate = world.TargetFrameRate;
                    var rate = FrameRateFor(appliedRate);
                    framePeriod = rate > 0 ? 1.0 / rate : 0.0;
                }
                windowSync.Sync();
                world.SetApplicationPaused(RL.IsWindowMinimized());

                screen.Width = RL.GetScreenWidth();
                screen.Height = RL.GetScreenHeight();
                RaylibInput.UpdatePointer(pointer);
                RaylibInput.UpdateKeys(keys);
                var frameStart = Stopwatch.GetTimestamp();
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                // The measured scope is the scene that is drawn, so ask before a scene switch at the step's end.
                var measured = options.MeasureFrame?.Invoke(world) ?? true;
                try
                {
                    world.Step(frames == 0 ? 0f : (float)Stopwatch.GetElapsedTime(lastFrame).TotalSeconds);
                }
                catch (Exception e)
                {
                    world.Crashes.Report(e, "the game thread");
                }
                if (world.Crashes.HasCrashed) break;
                lastFrame = frameStart;
                frames++;
                var stepped = Stopwatch.GetTimestamp();

                RL.BeginDrawing();
                scaled.Draw(world, Renderer, renderScale, screen.Width, screen.Height);
                DrawOverlays(world, passes);
                DrawOverlays(world, OverlayPasses);
                Rlgl.DrawRenderBatchActive();
                var submitted = Stopwatch.GetTimestamp();

                var last = world.Time.TimeAsDouble >= quitAt - 1e-9 || (options.QuitAfterFrames is int max && frames >= max)
                    || Hearth.Hosting.HostWindow.Of(world).QuitRequested;
                while (screenshots.TryTake(out var requested))
                {
                    if (Capture(world, requested)) screenshots.NotifySaved(Path.GetFullPath(requested));
                }
                if (last && options.ScreenshotPath != null && Capture(world, options.ScreenshotPath))
                    saved = Path.GetFullPath(options.ScreenshotPath);
                // Saving a screenshot (PNG encoding) is left out of the frame's times.
                var captured = Stopwatch.GetTimestamp();
                RL.EndDrawing();
                var presented = Stopwatch.GetTimestamp();
                var sample = new FrameSample(
                    Ms(frameStart, stepped), Ms(stepped, submitted), Ms(captured, presented),
                    Renderer.DrawCalls, Renderer.DrawnItems, Renderer.Triangles,
                    GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
                stats.Record(sample, measured);
                csv?.Write(sample, measured);
                renderScale.Observe(sample.TotalMs, screen.Width, screen.Height);
                if (last) break;
                if (world.Crashes.HasCrashed) break;
                if (options.Replay && measured) replays.Record(Replay(world, scaled, renderScale, screen.Width, screen.Height));
                var idle = framePeriod - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
                if (idle > 0) RL.WaitTime(idle);
            }
        }
        catch (Exception e)
        {
            // Drawing or the host itself failed: the same crash as a fault in the game.
            world.Crashes.Report(e, "the window host");
        }
        finally
        {
            if (world.Crashes.Finish() is { } message) CrashScreen.Show(message, options, world.Log);
            csv?.Dispose();
            scaled.Dispose();
            Renderer?.Dispose();
            Renderer = null;
            RL.CloseWindow();
        }
        var label = options.MeasureLabel != null ? $" ({options.MeasureLabel})" : "";
        world.Log.Info($"Frame time: {stats.Run()}{label}");
        if (options.Replay) world.Log.Info($"Replay frame time: {replays.Run()} (the same frames with the plain shader, no UI)");
        world.Log.Info($"3D drawn at {renderScale.Current * 100f:0}% of the window's resolution at the end{(renderScale.IsAutomatic ? " (automatic)" : "")}.");
        return new RunReport(frames, clock.Elapsed.TotalSeconds, saved, closedByUser);
    }

    /// <summary>The last frame's draws again with the plain shader, timed as a frame is (submission, then the swap).</summary>
    private FrameSample Replay(World world, ScaledTarget scaled, RenderScale scale, int width, int height)
    {
        var start = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        scaled.Draw(world, Renderer!, scale, width, height, replay: true);
        Rlgl.DrawRenderBatchActive();
        var submitted = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        var presented = Stopwatch.GetTimestamp();
        return new FrameSample(0, Ms(start, submitted), Ms(submitted, presented), Renderer!.DrawCalls, Renderer.DrawnItems, Renderer.Triangles, 0);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Opens the window. Automatic antialiasing first opens a hidden window without
    /// multisampling to read the GL renderer: a software renderer keeps it (and shows it), a
    /// hardware GPU gets a fresh window with multisampling. Nothing reopens on a software
    /// renderer, where a virtual X server may reset between windows.
    /// </summary>
    private void OpenWindow(World world, RunOptions options)
    {
        var flags = (Resizable ? ConfigFlags.ResizableWindow : 0) | (options.VSync ? ConfigFlags.VSyncHint : 0);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibTraceLog.Route(world.Log);
        var automatic = options.Antialiasing == null;
        var msaa = options.Antialiasing ?? false;
        RL.SetConfigFlags(flags | (msaa ? ConfigFlags.Msaa4xHint : 0) | (automatic ? ConfigFlags.HiddenWindow : 0));
        var opening = Init();
        var renderer = GlInfo.Renderer();
        if (automatic)
        {
            if (GlInfo.IsSoftware(renderer) || renderer == null)
            {
                RL.ClearWindowState(ConfigFlags.HiddenWindow);
            }
            else
            {
                RL.CloseWindow();
                RL.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
                opening = Init();
                msaa = true;
            }
        }
        RendererName = renderer;
        Hearth.Hosting.HostWindow.Of(world).RendererName = renderer;
        Antialiased = msaa;
        world.Log.Info($"GL renderer: {renderer ?? "unknown"}; antialiasing {(msaa ? "on" : "off")}{(automatic ? " (automatic)" : "")}.");
        FitToMonitor(world, opening);
    }

    // The monitor is only known once the window library is up: open within safe bounds, then fit.
    private (int Width, int Height) Init()
    {
        var opening = WindowSize.Fit(Width, Height, WindowSize.OpeningMaxWidth, WindowSize.OpeningMaxHeight);
        RL.InitWindow(opening.Width, opening.Height, Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Could not open a window (is there a display?).");
        SetIcon();
        return opening;
    }

    private unsafe void SetIcon()
    {
        if (Icon is not { } icon || icon.Rgba.Length != icon.Size * icon.Size * 4) return;
        fixed (byte* pixels = icon.Rgba)
        {
            // The window library copies the pixels; the array only has to live through the call.
            RL.SetWindowIcon(new Image { Data = pixels, Width = icon.Size, Height = icon.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private void FitToMonitor(World world, (int Width, int Height) opening)
    {
        var monitor = RL.GetCurrentMonitor();
        var fitted = WindowSize.Fit(Width, Height, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (fitted != (Width, Height))
            world.Log.Warning($"The window size {Width}x{Height} is outside {WindowSize.MinWidth}x{WindowSize.MinHeight} to the monitor's size; using {fitted.Width}x{fitted.Height}.");
        if (fitted != opening) RL.SetWindowSize(fitted.Width, fitted.Height);
    }

    private static int FrameRateFor(int target)
    {
        if (target > 0) return target;
        if (target == 0) return 0;
        var refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return refresh > 0 ? refresh : 60;
    }

    private static void DrawOverlays(World world, List<Action<World>> passes)
    {
        for (var i = 0; i < passes.Count; i++)
        {
            try { passes[i](world); }
            catch (Exception e) { world.Log.Error(e, "An overlay pass failed."); }
        }
    }

    /// <summary>Saves what has been drawn so far this frame (before the swap, so it is the frame on screen next).</summary>
    private static bool Capture(World world, string path)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            try
            {
                if (!RL.ExportImage(image, full)) { world.Log.Error($"Could not write the screenshot '{full}'."); return false; }
            }
            finally { RL.UnloadImage(image); }
            world.Log.Info($"Saved a screenshot to '{full}'.");
            return true;
        }
        catch (Exception e)
        {
            world.Log.Error(e, $"Could not save the screenshot '{path}'.");
            return false;
        }
    }
}
