/*
 * Checks the screen rectangles of the running bakery's UI: HUD parts and cards over a grid of UI
 * scales and window sizes, then labels tied to points in the world. For the grid, Lay applies one
 * scale and size and lays the UI out again, and CheckCards repeats the whole grid for whichever
 * card is open. The label tests call Attach first, because anchors need a camera projection to get
 * a screen position, and then run the UI a few times so the labels settle. Layout faults are
 * gathered in a list and asserted at the end, so one run reports many of them.
 */
using System.Numerics;
using Bakery.Pause;
using Bakery.Scenes;
using Hearth.UI;
using TransformationSystem;

namespace Bakery.Tests.Scenes;

/// <summary>The real bakery's screen at every UI scale and window size: the HUD never overlaps itself and every card fits.</summary>
public class ScreenLayoutTests
{
    private static readonly float[] Scales = [0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f];

    /// <summary>
    /// Five sizes are 16:9; 1280x1024 is the narrow 5:4 case and 2560x1080 the very wide one. With
    /// six scales that makes 42 layouts per sweep.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160), (1280, 1024), (2560, 1080)];

    /// <summary>
    /// Half a pixel of slack absorbs rounding: on a 1280 wide screen a right edge at 1280.4 passes
    /// and one at 1280.6 does not. A rectangle with no width fails, so a collapsed element cannot
    /// pass as fitting.
    /// </summary>
    private static bool Inside(UiRectangle r, Vector2 screen) =>
        r.Width > 0f && r.X >= -0.5f && r.Y >= -0.5f && r.Right <= screen.X + 0.5f && r.Bottom <= screen.Y + 0.5f;

    /// <summary>
    /// Layout comes last so that the rectangles reflect both the new scale and the new size. No
    /// frame is stepped, so the game's own state stays as the caller set it up; the last scale and
    /// size remain in force afterwards.
    /// </summary>
    private static void Lay(GameRun run, float scale, (int W, int H) size)
    {
        var world = run.Game.World;
        run.Game.Settings.Display.UiScale = scale;
        SettingsApplier.ApplyUiScale(world, run.Game.Settings);
        var ui = UiSystem.Of(world);
        ui.SetScreenSize(size.W, size.H);
        ui.Layout();
    }

    [Fact]
    public void At_every_ui_scale_and_window_size_the_hud_never_overlaps_itself_and_every_card_fits_with_its_buttons()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var world = run.Game.World;

        // Everything the HUD can show at once: the wallet, the day bar, the F3 lines and a save notice.
        var fps = world.FindObjectOfType<FPSScript>()!;
        fps.Visible = true;
        run.Host.StepFrame();
        // The label is shown and filled by hand with long sample lines. No frame is stepped
        // between here and the end of the HUD sweep, so the script's own update cannot replace the
        // text while it is measured.
        fps.statsLabel!.SceneObject.SetActive(true);
        fps.statsLabel.Text = "Frame p50 16.7 ms, p95 18.0, p99 21.3, max 40.2 (600 frames)\n210 draw calls, 1,400 items, 120,000 triangles";
        var notice = world.FindObjectOfType<SaveProblemNotice>()!;
        notice.panel!.SetActive(true);
        notice.label!.Text = SaveProblemNotice.Prefix + "the disk is full";
        var day = world.Services.Get<Bakery.Scenes.DayNight>()!;
        // The wallet's rectangle belongs to the object two levels above the coin text, so this
        // depends on that nesting.
        var wallet = MoneySystem.MoneyManager.Instance.coinText!.Transform.Parent!.Parent!.SceneObject.GetComponent<UiRect>()!;
        var hud = new (string Name, UiRect Rect)[]
        {
            ("wallet", wallet),
            ("day bar", day.Bar),
            ("frame rate", fps.label!.GetComponent<UiRect>()!),
            ("frame stats", fps.statsLabel.GetComponent<UiRect>()!),
            ("save notice", notice.panel.GetComponent<UiRect>()!),
        };

        var faults = new List<string>();
        foreach (var scale in Scales)
            foreach (var size in Sizes)
            {
                Lay(run, scale, size);
                var screen = new Vector2(size.W, size.H);
                var at = $"{scale * 100:0}% on {size.W}x{size.H}";
                foreach (var (name, rect) in hud)
                    if (!rect.IsLaidOut || !Inside(rect.ScreenRect, screen)) faults.Add($"{at}: the {name} {rect.ScreenRect} is not inside the screen");
                // Starting j after i compares each pair once and never an element with itself:
                // five elements give ten pairs.
                for (var i = 0; i < hud.Length; i++)
                    for (var j = i + 1; j < hud.Length; j++)
                        if (hud[i].Rect.ScreenRect.Overlaps(hud[j].Rect.ScreenRect))
                            faults.Add($"{at}: the {hud[i].Name} {hud[i].Rect.ScreenRect} overlaps the {hud[j].Name} {hud[j].Rect.ScreenRect}");
            }

        // The cards, each with its buttons: the end-of-day card, then the pause and settings cards.
        day.Cycle.SetEndOfDayPopUp(true);
        run.Host.StepFrame();
        var endOfDay = day.CloseButton.Transform.Parent!.SceneObject.GetComponent<UiRect>()!;
        var cards = new List<(string Name, UiRect Card, UiRect[] Buttons)> { ("end-of-day card", endOfDay, [day.CloseButton.GetComponent<UiRect>()!]) };
        CheckCards(run, cards, faults);
        // The pop-up is put away and given half a second before the pause menu opens, so the cards
        // are measured one after the other.
        day.Cycle.SetEndOfDayPopUp(false);
        run.Host.StepSeconds(0.5);

        var menu = world.FindObjectOfType<PauseMenu>()!;
        menu.Open();
        run.Host.StepFrame();
        var view = menu.view!;
        CheckCards(run, [("pause card", view.Card, view.Buttons.Select(b => b.GetComponent<UiRect>()!).ToArray())], faults);
        menu.OpenSettings();
        run.Host.StepFrame();
        var settings = menu.Settings!;
        // The Back button and the background of every settings row count as buttons here, so a row
        // that spills off the card is a fault too.
        CheckCards(run, [("settings card", settings.Card, [settings.Back.GetComponent<UiRect>()!, .. settings.Rows.Select(r => r.Background.GetComponent<UiRect>()!)])], faults);
        menu.CloseSettings();
        menu.Close();

        // The whole list decides the result; only the message is cut to the first 40 faults, since
        // one bad element can fail in all 42 layouts.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
    }

    /// <summary>
    /// The cards must already be open, because one that is not laid out is reported as a fault.
    /// Buttons are compared with their card, with the same half pixel of slack, and the card with
    /// the screen, so a button can fail while its card fits.
    /// </summary>
    private static void CheckCards(GameRun run, List<(string Name, UiRect Card, UiRect[] Buttons)> cards, List<string> faults)
    {
        foreach (var scale in Scales)
            foreach (var size in Sizes)
            {
                Lay(run, scale, size);
                var screen = new Vector2(size.W, size.H);
                var at = $"{scale * 100:0}% on {size.W}x{size.H}";
                foreach (var (name, card, buttons) in cards)
                {
                    if (!card.IsLaidOut || !Inside(card.ScreenRect, screen)) faults.Add($"{at}: the {name} {card.ScreenRect} is not inside the screen");
                    foreach (var b in buttons)
                    {
                        var r = b.ScreenRect;
                        var c = card.ScreenRect;
                        if (!b.IsLaidOut || r.X < c.X - 0.5f || r.Right > c.Right + 0.5f || r.Y < c.Y - 0.5f || r.Bottom > c.Bottom + 0.5f)
                            faults.Add($"{at}: {b.SceneObject.Name} {r} is not on the {name} {c}");
                    }
                }
            }
    }

    /// <summary>Points the UI at the main camera, as the window host does.</summary>
    private static UiSystem Attach(GameRun run, int width, int height)
    {
        var world = run.Game.World;
        var ui = UiSystem.Of(world);
        var screen = new Vector2(width, height);
        ui.SetScreenSize(width, height);
        // The camera is looked up on each call, so the projection follows zooming, but the screen
        // size is captured: call Attach again for another size. A point whose depth is not above
        // zero gets null instead of a position.
        ui.Projection = point =>
        {
            var p = Hearth.Rendering.RenderScene.Of(world).MainCamera!.WorldToScreen(point, screen);
            return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
        };
        ui.ViewSize = () => Hearth.Rendering.RenderScene.Of(world).MainCamera?.OrthographicSize;
        return ui;
    }

    [Fact]
    public void Each_station_shows_one_counter_that_stays_over_its_machine_at_every_zoom_and_shrinks_without_crowding_when_zoomed_out()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, GameRun.EverythingBought());
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var world = run.Game.World;
        var ui = Attach(run, 1280, 720);
        var anchors = world.FindObjectsOfType<WorldAnchor>(includeInactive: true);
        var stations = world.FindObjectsOfType<TransformationService>();
        Assert.Equal(Bakery.Layout.GameLayout.Objects.Count(o => o.Kind == Bakery.Layout.WorldObjectKind.Station), stations.Count);
        var counters = new List<(TransformationService Station, WorldAnchor Counter)>();
        foreach (var station in stations)
        {
            // Every input's label is a part of the one counter.
            var holder = Assert.Single(station.text.Select(t => t.SceneObject).Distinct());
            var counter = Assert.Single(anchors, a => a.Target == holder.Transform);
            Assert.All(station.text, t => Assert.True(t.label!.Transform.IsChildOf(counter.Transform), $"{t.label.SceneObject.Name} is not on {counter.SceneObject.Name}"));
            counters.Add((station, counter));
        }

        var zoom = world.FindObjectOfType<CameraZoom>()!;
        var faults = new List<string>();
        foreach (var z in new[] { GameSettings.DisplaySettings.MaxZoom, 1f, GameSettings.DisplaySettings.MinZoom })
        {
            zoom.SetZoom(z);
            run.Host.StepSeconds(3); // the follow camera eases to its new size
            // Runs the UI again once the camera has settled, so the anchors are placed from its
            // final size.
            for (var i = 0; i < 3; i++) ui.Run(world, 1f / 60f);
            var visible = counters.Where(c => c.Counter.IsVisible).ToList();
            // Counters out of view are skipped, so this guards against the checks below passing on
            // an empty list.
            Assert.NotEmpty(visible);
            foreach (var (station, counter) in visible)
            {
                var body = station.SceneObject.GetComponentInChildren<Hearth.Rendering.MeshRenderer>()!;
                var b = body.Mesh!.Bounds;
                var xs = new List<float>();
                // Projects corners of the machine's mesh bounds and keeps their screen X; the
                // smallest and largest give its width on screen. With a machine spanning 400 to
                // 520, a counter centred at 460 is over it and one at 530 is off. Corners with no
                // projection are left out.
                foreach (var corner in new[] { b.Min, b.Max, new Vector3(b.Min.X, b.Min.Y, b.Max.Z), new Vector3(b.Max.X, b.Min.Y, b.Min.Z), new Vector3(b.Min.X, b.Max.Y, b.Max.Z), new Vector3(b.Max.X, b.Max.Y, b.Min.Z) })
                    if (ui.Projection!(body.Transform.TransformPoint(corner)) is { } p) xs.Add(p.X);
                var centre = counter.GetComponent<UiRect>()!.ScreenRect.Center.X;
                if (centre < xs.Min() || centre > xs.Max())
                    faults.Add($"zoom {z}: {counter.SceneObject.Name} at x {centre:0} is off its machine ({xs.Min():0}..{xs.Max():0})");
            }
            // Labels shrink as the camera sees more but never grow past full size: at 1.5 times
            // CameraSize the scale is 0.67, and at half of it the ratio of 2 is capped at 1.
            var expected = MathF.Min(1f, GameSceneBuilder.CameraSize / Hearth.Rendering.RenderScene.Of(world).MainCamera!.OrthographicSize);
            Assert.All(visible, c => Assert.Equal(expected, c.Counter.ViewScale, 2));
            // Shrunk with the world, they need no nudging apart even all the way out.
            Assert.All(visible, c => Assert.True(c.Counter.Nudge == Vector2.Zero, $"zoom {z}: {c.Counter.SceneObject.Name} had to be pushed {c.Counter.Nudge}"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void World_labels_step_aside_for_the_baker_and_the_guidance_arrow_and_keep_off_the_hud()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var world = run.Game.World;
        var ui = UiSystem.Of(world);
        var baker = world.FindObjectOfType<StackSystem.PlayerStack>()!.Transform;
        var arrow = world.FindObjectOfType<TutorialManager>()!.playerArrow!.Find("Direction Arrow")!;
        Assert.Contains(ui.FadeFocuses, f => f.Target == baker && f.Height >= 1.5f);
        Assert.Contains(ui.FadeFocuses, f => f.Target == arrow && f.Radius > 0f);
        var day = world.Services.Get<Bakery.Scenes.DayNight>()!;
        var wallet = MoneySystem.MoneyManager.Instance.coinText!.Transform.Parent!.Parent!.SceneObject.GetComponent<UiRect>()!;
        var notice = world.FindObjectOfType<SaveProblemNotice>()!.panel!.GetComponent<UiRect>()!;
        Assert.Contains(wallet, ui.LabelFreeAreas);
        Assert.Contains(day.Bar, ui.LabelFreeAreas);
        Assert.Contains(notice, ui.LabelFreeAreas);

        // A label over the wallet fades out in play: the first unlock area's cost, pulled up under it.
        Attach(run, 1280, 720);
        for (var i = 0; i < 3; i++) ui.Run(world, 1f / 60f);
        var cost = world.FindObjectsOfType<WorldAnchor>().First(a => a.IsVisible && a.FadeOverFocus);
        // The label starts fully shown, so the zero at the end can only come from moving it over
        // the wallet.
        Assert.Equal(1f, cost.FocusFade);
        var canvas = cost.GetComponent<UiRect>()!.Canvas!;
        // ScreenOffset is in canvas units, so the distance in pixels is divided by the canvas
        // scale: 400 pixels to the left at a factor of 2 is an offset of -200.
        cost.ScreenOffset = (wallet.ScreenRect.Center - cost.ScreenPoint) / canvas.ScaleFactor;
        // Sixty passes of a sixtieth make one second of UI time, enough for the gradual fade to
        // reach zero to two decimals.
        for (var i = 0; i < 60; i++) ui.Run(world, 1f / 60f);
        Assert.Equal(0f, cost.FocusFade, 2);
    }
}
