using System.Numerics;
using Hearth.Scenes;

namespace Hearth.UI;

/// <summary>
/// Lays out the world's canvases, routes the pointer to them and paints them.
/// It runs in <see cref="FramePhase.Input"/>, so clicks reach the game before <c>Update</c>, as players expect:
/// first <see cref="PointerFeed"/> fills <see cref="Pointer"/>, then the canvases are laid out, then the
/// top-most element under the pointer gets hover, press and click, then button tints step on real time.
/// <see cref="Draw"/> lays out again first, so world-anchored elements follow the camera of this frame.
/// Draw order is hierarchy order (later siblings on top) within a canvas, canvases by sort order.
/// The pointer stops at the top-most raycast target (an image, a label with <see cref="UiGraphic.RaycastTarget"/>,
/// or a button or slider); the nearest button or slider at or above it gets the event if it is interactable.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    // Room for a whole game screen of elements from the start, so showing a panel later does not grow it.
    private readonly List<UiNode> _nodes = new(256);
    private readonly List<UiSelectable> _selectables = new();
    private readonly List<WorldAnchor> _anchors = new();
    private readonly List<WorldAnchor> _separating = new();
    private readonly List<UiFocusGroup> _groups = new();
    private int _groupsShown;
    private Vector2[] _pushes = new Vector2[16];
    private Vector2[] _focusPoints = new Vector2[32];
    private float? _viewSize;
    private Vector2 _screen = new(1920f, 1080f);
    private int _registrations;
    private UiSelectable? _pressed;
    private UiSelectable? _hovered;
    private bool _pressStartedOnUi;

    private UiSystem(World world) => _world = world;

    /// <summary>The world's UI, created and hooked into the input phase on first use.</summary>
    public static UiSystem Of(World world) =>
        world.GetOrAddSystem(FramePhase.Input, static w =>
        {
            // The keyboard turns its scripted presses over first, so panels read this frame's keys.
            Hearth.Input.KeyboardState.Of(w);
            return new UiSystem(w);
        });

    public UiPointer Pointer { get; } = new();

    /// <summary>Called at the start of each input step to fill <see cref="Pointer"/> (the window host sets it).</summary>
    public Action<UiPointer>? PointerFeed { get; set; }

    /// <summary>Maps a world point to screen pixels, or null when it is behind the camera; set by the host.</summary>
    public Func<Vector3, Vector2?>? Projection { get; set; }

    public Vector2 ScreenSize => _screen;

    /// <summary>The player's UI scale on top of every canvas's own scaling (1 = as designed), clamped to 0.5..3.</summary>
    public float ScaleMultiplier
    {
        get => _scaleMultiplier;
        set => _scaleMultiplier = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    private float _scaleMultiplier = 1f;

    /// <summary>
    /// Points of the world that world-anchored elements should not hide (the player, the arrow beside it): an
    /// element laid over one, from its foot to its height above and across its radius on the ground, fades to
    /// <see cref="FadedAlpha"/>.
    /// </summary>
    public List<UiFadeFocus> FadeFocuses { get; } = new();

    /// <summary>Screen elements (the HUD) world-anchored elements must not cover: one laid over them fades out.</summary>
    public List<UiRect> LabelFreeAreas { get; } = new();

    /// <summary>
    /// How much of the world the view shows (the main camera's orthographic size), for world-anchored elements that
    /// shrink as the view pulls out; null or unset when there is no such measure. Set by the host, with <see cref="Projection"/>.
    /// </summary>
    public Func<float?>? ViewSize { get; set; }

    public float FadedAlpha { get; set; } = 0.3f;

    /// <summary>How fast the focus fade moves, in opacity per real second.</summary>
    public float FadeSpeed { get; set; } = 5f;

    /// <summary>Whether the pointer is over the UI this frame, or holds a press that began on it.</summary>
    public bool PointerConsumed { get; private set; }

    public UiSelectable? Hovered => _hovered;
    public UiSelectable? Pressed => _pressed;

    /// <summary>Enabled canvases in draw order (after the last layout).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Bumped by every layout; a rect laid out in an older one is not on screen.</summary>
    internal int LayoutStamp { get; private set; }

    public void SetScreenSize(int width, int height) => _screen = new Vector2(Math.Max(0, width), Math.Max(0, height));

    /// <summary>Whether a point hits any raycast target of the current layout (so world input should leave it alone).</summary>
    public bool IsPointerOverUi(Vector2 screenPosition) => HitTest(screenPosition, out _);

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = _registrations++;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(UiFocusGroup group)
    {
        if (!_groups.Contains(group)) _groups.Add(group);
        group.ShownOrder = ++_groupsShown;
    }

    internal void Unregister(UiFocusGroup group) => _groups.Remove(group);

    /// <summary>
    /// The focus group that takes the keys: of the shown groups on an enabled canvas, the one on the
    /// highest canvas, then of the highest priority, then the one shown last.
    /// </summary>
    public UiFocusGroup? TopFocusGroup
    {
        get
        {
            UiFocusGroup? best = null;
            Canvas? bestCanvas = null;
            for (var i = 0; i < _groups.Count; i++)
            {
                var g = _groups[i];
                if (g.IsDestroyed || !g.IsActiveAndEnabled || CanvasOf(g.Transform) is not { } canvas) continue;
                if (best == null || Above(g, canvas, best, bestCanvas!))
                {
                    best = g;
                    bestCanvas = canvas;
                }
            }
            return best;
        }
    }

    private static bool Above(UiFocusGroup a, Canvas ca, UiFocusGroup b, Canvas cb)
    {
        if (ca.SortOrder != cb.SortOrder) return ca.SortOrder > cb.SortOrder;
        if (a.Priority != b.Priority) return a.Priority > b.Priority;
        return a.ShownOrder > b.ShownOrder;
    }

    private static Canvas? CanvasOf(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas c && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    // Keys work whether or not a frame is drawn, so the headless host drives panels as a window does.
    private void StepFocus()
    {
        if (TopFocusGroup is not { } top) return;
        top.Repair();
        if (_world.Services.Get<Input.KeyboardState>() is not { } keys) return;
        // A field being typed in takes its keys first, so a typed Q or Space is text rather than a move.
        if (top.Focused is UiTextField field) field.TakeKeys(keys);
        top.HandleKeys(keys);
    }

    public void Run(World world, float deltaTime)
    {
        if (PointerFeed != null) PointerFeed(Pointer);
        else if (_world.Services.Get<Input.PointerState>() is { } shared) CopyPointer(shared);
        StepFocus();
        // Nothing draws the frame and the pointer does nothing: what layout would give (rects, hover
        // tints, label fades and nudges) nobody sees or hits, so it waits for a frame that needs it.
        if (!_world.FramesDrawn && PointerIdle()) return;
        Layout();
        RoutePointer();
        var dt = _world.Time.UnscaledDeltaTime;
        StepFocusFade(dt);
        Separate();
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (!s.IsDestroyed) s.StepVisuals(StateOf(s), dt);
        }
    }

    private bool PointerIdle() =>
        !Pointer.IsDown && !Pointer.PressedThisFrame && !Pointer.ReleasedThisFrame && _pressed == null && !_pressStartedOnUi;

    // Without a feed of its own the UI reads the world's pointer, which the window host writes.
    private void CopyPointer(Input.PointerState shared)
    {
        Pointer.Position = shared.Position;
        Pointer.IsDown = shared.IsDown;
        Pointer.PressedThisFrame = shared.PressedThisFrame;
        Pointer.ReleasedThisFrame = shared.ReleasedThisFrame;
    }

    private void RoutePointer()
    {
        var p = Pointer.Position;
        var over = HitTest(p, out var target);

        if (Pointer.PressedThisFrame)
        {
            _pressStartedOnUi = over;
            _pressed = target;
            target?.PointerDown(p);
            TopFocusGroup?.PointerPressed(target);
        }
        if (_pressed != null && !_pressed.IsInteractable)
        {
            _pressed.PointerCancelled();
            _pressed = null;
        }
        if (_pressed != null && Pointer.IsDown) _pressed.PointerDrag(p);

        PointerConsumed = over || _pressStartedOnUi;
        if (Pointer.ReleasedThisFrame)
        {
            var released = _pressed;
            _pressed = null;
            _pressStartedOnUi = false;
            released?.PointerUp(p, ReferenceEquals(target, released));
        }
        else if (!Pointer.IsDown)
        {
            _pressStartedOnUi = false;
            _pressed = null;
        }
        _hovered = target;
    }

    private UiSelectionState StateOf(UiSelectable s)
    {
        if (!s.IsInteractable || s.LooksDisabled) return UiSelectionState.Disabled;
        if (ReferenceEquals(_pressed, s) && (ReferenceEquals(_hovered, s) || s is UiSlider { IsDragging: true })) return UiSelectionState.Pressed;
        if (ReferenceEquals(_hovered, s) && _pressed == null) return UiSelectionState.Hover;
        return UiSelectionState.Normal;
    }

    /// <summary>Top-most raycast target under <paramref name="p"/>; <paramref name="handler"/> is its control if that can take input.</summary>
    private bool HitTest(Vector2 p, out UiSelectable? handler)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (!n.Raycast || !n.Rect.Contains(p)) continue;
            handler = n.Handler is { IsInteractable: true } h && !h.IsDestroyed ? h : null;
            return true;
        }
        handler = null;
        return false;
    }

    // ---- layout ----

    /// <summary>Lays out every enabled canvas for the current screen size.</summary>
    public void Layout()
    {
        LayoutStamp++;
        _nodes.Clear();
        _selectables.Clear();
        _anchors.Clear();
        _viewSize = ViewSize?.Invoke();
        SortCanvases();
        for (var c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.ApplyScreen(_screen, _scaleMultiplier);
            var full = new UiRectangle(0f, 0f, canvas.Size.X, canvas.Size.Y);
            var map = new UiMap(Vector2.Zero, new Vector2(canvas.ScaleFactor));
            Walk(canvas.SceneObject, canvas, full, map, 1f, true, true, false, null, isRoot: true);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly always sorted.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.RegistrationOrder < b.RegistrationOrder;

    private void Walk(SceneObject obj, Canvas canvas, UiRectangle parent, UiMap map, float alpha, bool interactable, bool blocks, bool passive, UiSelectable? handler, bool isRoot)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;

        UiRect? rect = null;
        WorldAnchor? anchor = null;
        UiSelectable? own = null;
        UiFit? fit = null;
        var raycastGraphic = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // A nested canvas lays itself out (found in this walk over the components, not a second one).
                case Canvas nested when !isRoot && nested.IsActiveAndEnabled:
                    return;
                case UiRect r when !r.IsDestroyed:
                    rect ??= r;
                    break;
                case UiCanvasGroup g when g.IsActiveAndEnabled:
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
                case WorldAnchor a when a.IsActiveAndEnabled:
                    anchor = a;
                    break;
                case UiSelectable s when s.IsActiveAndEnabled:
                    own = s;
                    break;
                case UiFit f when f.IsActiveAndEnabled:
                    fit = f;
                    break;
                case UiGraphic gr when gr.IsActiveAndEnabled && gr.RaycastTarget:
                    raycastGraphic = true;
                    break;
            }
        }

        var layout = isRoot || rect == null
            ? parent
            : UiRect.Resolve(parent, rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);
        var pivot = rect?.Pivot ?? new Vector2(0.5f);

        if (anchor != null && !PlaceAtAnchor(anchor, ref layout, pivot, map)) return;
        var viewScale = 1f;
        if (anchor != null)
        {
            (viewScale, var viewAlpha) = anchor.ForView(_viewSize);
            anchor.ViewScale = viewScale;
            if (viewAlpha <= 0f)
            {
                anchor.IsVisible = false;
                return;
            }
            alpha *= viewAlpha;
        }

        var parentMap = map;
        if (rect != null && !isRoot)
        {
            var s = new Vector2(rect.Transform.LocalScale.X, rect.Transform.LocalScale.Y) * (rect.FeedbackScale * viewScale);
            if (s != Vector2.One) map = map.ScaledAbout(layout.Position + pivot * layout.Size, s);
            if (fit != null) map = Fit(fit, parentMap.Apply(parent), parentMap.Scale, layout, pivot, map);
        }

        var screen = map.Apply(layout);
        if (anchor is { KeepOnScreen: true } && map.Scale.X > 0f && map.Scale.Y > 0f)
        {
            var shift = IntoScreen(screen, anchor.ScreenMargin * map.Scale);
            // Nor under the HUD's top row: a panel the player opened stays readable below it.
            shift.Y += BelowTopHud(screen with { X = screen.X + shift.X, Y = screen.Y + shift.Y }, anchor.ScreenMargin * map.Scale.Y);
            if (shift != Vector2.Zero)
            {
                layout = layout with { X = layout.X + shift.X / map.Scale.X, Y = layout.Y + shift.Y / map.Scale.Y };
                screen = map.Apply(layout);
            }
        }
        if (anchor != null && anchor.HideWhenOffScreen && !screen.Overlaps(new UiRectangle(0f, 0f, _screen.X, _screen.Y)))
        {
            anchor.IsVisible = false;
            return;
        }
        if (anchor != null)
        {
            anchor.IsVisible = true;
            anchor.LayoutScale = map.Scale.Y;
            anchor.BaseRect = screen with { X = screen.X - anchor.Nudge.X * map.Scale.X, Y = screen.Y - anchor.Nudge.Y * map.Scale.Y };
            _anchors.Add(anchor);
            alpha *= anchor.FocusFade;
            passive |= !anchor.BlocksPointer;
        }

        if (rect != null)
        {
            rect.ScreenRect = screen;
            rect.Canvas = canvas;
            rect.System = this;
            rect.LayoutStamp = LayoutStamp;
        }
        if (own != null)
        {
            handler = own;
            _selectables.Add(own);
        }

        // Under a passive world label only controls stop the pointer; its images and text let a drag through.
        _nodes.Add(new UiNode(obj, canvas, screen, alpha, map.Scale.Y, blocks && ((raycastGraphic && !passive) || own != null), handler));

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i).SceneObject, canvas, layout, map, alpha, interactable, blocks, passive, handler, isRoot: false);
        }
    }

    /// <summary>How far <paramref name="r"/> must move to lie <paramref name="margin"/> pixels inside the screen (its top-left first when it cannot).</summary>
    private Vector2 IntoScreen(UiRectangle r, Vector2 margin)
    {
        static float Axis(float start, float size, float screen, float m)
        {
            if (start + size > screen - m) start -= start + size - (screen - m);
            return start < m ? m : start;
        }
        var x = Axis(r.X, r.Width, _screen.X, margin.X);
        var y = Axis(r.Y, r.Height, _screen.Y, margin.Y);
        return new Vector2(x - r.X, y - r.Y);
    }

    private bool PlaceAtAnchor(WorldAnchor anchor, ref UiRectangle layout, Vector2 pivot, UiMap map)
    {
        Vector2? projected = null;
        if (!anchor.TargetGone && Projection != null) projected = Projection(anchor.AnchorPoint);
        if (projected is not { } point)
        {
            anchor.IsVisible = false;
            return false;
        }
        anchor.ScreenPoint = point;
        var local = map.Inverse(point) + anchor.ScreenOffset + anchor.Nudge;
        var currentPivot = layout.Position + pivot * layout.Size;
        var shift = local - currentPivot;
        layout = layout with { X = layout.X + shift.X, Y = layout.Y + shift.Y };
        return true;
    }

    /// <summary>The element's map once it has stepped clear of what it keeps clear of and fits inside its parent.</summary>
    private static UiMap Fit(UiFit fit, UiRectangle parent, Vector2 unit, UiRectangle layout, Vector2 pivot, UiMap map)
    {
        var ux = MathF.Abs(unit.X);
        var uy = MathF.Abs(unit.Y);
        var mx = MathF.Max(0f, fit.Margin) * ux;
        var my = MathF.Max(0f, fit.Margin) * uy;
        var room = new UiRectangle(parent.X + mx, parent.Y + my, MathF.Max(0f, parent.Width - 2f * mx), MathF.Max(0f, parent.Height - 2f * my));
        var r = map.Apply(layout);

        // Each pass moves the room's near edge past the obstacles the element, pushed into the room, still meets.
        var obstacles = fit.KeepClearOf;
        for (var pass = 0; pass <= obstacles.Count; pass++)
        {
            var candidate = ClampInto(r, room);
            var moved = false;
            for (var i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                if (o == null || o.IsDestroyed || !o.IsLaidOut || !candidate.Overlaps(o.ScreenRect)) continue;
                var b = o.ScreenRect;
                if (fit.Side == UiFitSide.Right)
                {
                    var left = b.Right + fit.Gap * ux;
                    if (left <= room.X) continue;
                    room = new UiRectangle(left, room.Y, MathF.Max(0f, room.Right - left), room.Height);
                }
                else
                {
                    var top = b.Bottom + fit.Gap * uy;
                    if (top <= room.Y) continue;
                    room = new UiRectangle(room.X, top, room.Width, MathF.Max(0f, room.Bottom - top));
                }
                moved = true;
                candidate = ClampInto(r, room);
            }
            if (!moved) break;
        }

        var k = 1f;
        if (r.Width > room.Width && r.Width > 0f) k = room.Width / r.Width;
        if (r.Height > room.Height && r.Height > 0f) k = MathF.Min(k, room.Height / r.Height);
        k = MathF.Max(k, 0.01f);
        fit.Scale = k;
        var fitted = k < 1f ? map.ScaledAbout(layout.Position + pivot * layout.Size, new Vector2(k)) : map;
        var placed = fitted.Apply(layout);
        var inside = ClampInto(placed, room);
        return fitted with { Offset = fitted.Offset + (inside.Position - placed.Position) };
    }

    // Moved (not resized) into the room as far as it goes; the left and top edges win when it is too big.
    private static UiRectangle ClampInto(UiRectangle r, UiRectangle room) => r with
    {
        X = MathF.Max(room.X, MathF.Min(r.X, room.Right - r.Width)),
        Y = MathF.Max(room.Y, MathF.Min(r.Y, room.Bottom - r.Height)),
    };

    // ---- world labels: focus fade and separation ----

    private void StepFocusFade(float dt)
    {
        var points = FocusPoints();
        var step = FadeSpeed * dt;
        for (var i = 0; i < _anchors.Count; i++)
        {
            var a = _anchors[i];
            var target = 1f;
            if (a.FadeOverFocus)
            {
                if (OverHud(a.BaseRect)) target = 0f;
                else if (Covers(a.BaseRect, points)) target = Math.Clamp(FadedAlpha, 0f, 1f);
            }
            a.FocusFade = a.FocusFade < target ? MathF.Min(target, a.FocusFade + step) : MathF.Max(target, a.FocusFade - step);
        }
    }

    // Where the focuses are on screen this frame: a few points along each one's height and across its radius.
    private int FocusPoints()
    {
        var n = 0;
        if (Projection == null) return 0;
        for (var f = 0; f < FadeFocuses.Count; f++)
        {
            var focus = FadeFocuses[f];
            var t = focus.Target;
            if (t == null || t.SceneObject.IsDestroyed || !t.SceneObject.ActiveInHierarchy) continue;
            var foot = t.Position;
            for (var k = 0; k <= 4; k++) AddPoint(ref n, foot + new Vector3(0f, focus.Height * k / 4f, 0f));
            if (focus.Radius > 0f)
            {
                var r = focus.Radius;
                AddPoint(ref n, foot + new Vector3(r, 0f, 0f));
                AddPoint(ref n, foot + new Vector3(-r, 0f, 0f));
                AddPoint(ref n, foot + new Vector3(0f, 0f, r));
                AddPoint(ref n, foot + new Vector3(0f, 0f, -r));
            }
        }
        return n;
    }

    private void AddPoint(ref int n, Vector3 world)
    {
        if (Projection!(world) is not { } p) return;
        if (n == _focusPoints.Length) Array.Resize(ref _focusPoints, n * 2);
        _focusPoints[n++] = p;
    }

    private bool Covers(UiRectangle r, int points)
    {
        for (var i = 0; i < points; i++)
        {
            if (r.Contains(_focusPoints[i])) return true;
        }
        return false;
    }

    /// <summary>How far down <paramref name="r"/> must move to clear the HUD elements in the top half of the screen that it overlaps, while it still fits above the bottom.</summary>
    private float BelowTopHud(UiRectangle r, float margin)
    {
        var down = 0f;
        for (var i = 0; i < LabelFreeAreas.Count; i++)
        {
            var hud = LabelFreeAreas[i];
            if (hud == null || hud.IsDestroyed || !hud.IsLaidOut) continue;
            var h = hud.ScreenRect;
            if (h.Y + h.Height * 0.5f > _screen.Y * 0.5f || !h.Overlaps(r)) continue;
            down = MathF.Max(down, h.Y + h.Height + margin - r.Y);
        }
        // One that cannot fit below the HUD keeps its place on screen rather than run off the bottom.
        return r.Y + down + r.Height <= _screen.Y ? down : MathF.Max(0f, _screen.Y - r.Height - r.Y);
    }

    private bool OverHud(UiRectangle r)
    {
        for (var i = 0; i < LabelFreeAreas.Count; i++)
        {
            var hud = LabelFreeAreas[i];
            if (hud != null && !hud.IsDestroyed && hud.IsLaidOut && hud.ScreenRect.Overlaps(r)) return true;
        }
        return false;
    }

    /// <summary>Pushes overlapping separating elements apart (half each, along the shorter overlap), a few rounds.</summary>
    private void Separate()
    {
        _separating.Clear();
        for (var i = 0; i < _anchors.Count; i++)
        {
            var a = _anchors[i];
            if (a.Separate && a.IsVisible) _separating.Add(a);
            else if (a.Nudge != Vector2.Zero) a.Nudge = Vector2.Zero;
        }
        var n = _separating.Count;
        if (n == 0) return;
        if (_pushes.Length < n) _pushes = new Vector2[Math.Max(n, _pushes.Length * 2)];
        Array.Clear(_pushes, 0, n);
        const float gap = 4f;
        for (var round = 0; round < 6; round++)
        {
            var moved = false;
            for (var i = 0; i < n; i++)
            {
                var ri = Offset(_separating[i].BaseRect, _pushes[i]);
                for (var j = i + 1; j < n; j++)
                {
                    var rj = Offset(_separating[j].BaseRect, _pushes[j]);
                    var ox = MathF.Min(ri.Right, rj.Right) - MathF.Max(ri.X, rj.X) + gap;
                    var oy = MathF.Min(ri.Bottom, rj.Bottom) - MathF.Max(ri.Y, rj.Y) + gap;
                    if (ox <= gap || oy <= gap) continue;
                    // Ties (the same spot) split by order, so the result is the same every frame.
                    var d = rj.Center - ri.Center;
                    Vector2 push = ox < oy
                        ? new Vector2(d.X > 0f || (d.X == 0f) ? ox * 0.5f : -ox * 0.5f, 0f)
                        : new Vector2(0f, d.Y > 0f || (d.Y == 0f) ? oy * 0.5f : -oy * 0.5f);
                    _pushes[i] -= push;
                    _pushes[j] += push;
                    ri = Offset(_separating[i].BaseRect, _pushes[i]);
                    moved = true;
                }
            }
            if (!moved) break;
        }
        for (var i = 0; i < n; i++)
        {
            var a = _separating[i];
            var scale = a.LayoutScale > 0f ? a.LayoutScale : 1f;
            a.Nudge = _pushes[i] / scale;
        }
    }

    private static UiRectangle Offset(UiRectangle r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };

    // ---- drawing ----

    /// <summary>Lays out, then paints every visible element in draw order with its effective alpha.</summary>
    public void Draw(IUiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        Layout();
        var ring = FindRing(out var ringAfter, out var ringNode);
        for (var i = 0; i < _nodes.Count; i++)
        {
            var n = _nodes[i];
            if (n.Alpha > 0f)
            {
                var components = n.Object.Components;
                for (var c = 0; c < components.Count; c++)
                {
                    if (components[c] is UiGraphic g && g.IsActiveAndEnabled)
                        g.Paint(painter, new UiPaintArgs(n.Rect, n.Alpha, n.PixelScale));
                }
            }
            // The ring goes over its own canvas, under any canvas drawn above it.
            if (i == ringAfter) PaintRing(painter, ring!, _nodes[ringNode]);
        }
    }

    /// <summary>The top group's ring, with the node after which it is drawn and the node of its target.</summary>
    private UiFocusGroup? FindRing(out int after, out int node)
    {
        after = -1;
        node = -1;
        if (TopFocusGroup is not { ShowRing: true } group || group.RingTarget is not { IsLaidOut: true } target) return null;
        for (var i = 0; i < _nodes.Count; i++)
        {
            if (ReferenceEquals(_nodes[i].Canvas, target.Canvas)) after = i;
            if (ReferenceEquals(_nodes[i].Object, target.SceneObject)) node = i;
        }
        if (node < 0) after = -1;
        return after >= 0 ? group : null;
    }

    private static void PaintRing(IUiPainter painter, UiFocusGroup group, in UiNode target)
    {
        var alpha = target.Alpha;
        if (alpha <= 0f) return;
        var scale = target.PixelScale;
        var width = MathF.Max(1f, group.RingWidth * scale);
        var grow = group.RingGap * scale + width;
        var r = target.Rect;
        var rect = new UiRectangle(r.X - grow, r.Y - grow, r.Width + 2f * grow, r.Height + 2f * grow);
        var radius = (target.Object.GetComponent<UiImage>()?.CornerRadius ?? 0f) * scale + grow;
        painter.StrokeRoundedRect(rect, radius, width, UiColors.Fade(group.RingColor, alpha));
    }

    /// <summary>One laid-out object: where it is on screen, how visible, and whether the pointer can hit it.</summary>
    private readonly record struct UiNode(SceneObject Object, Canvas Canvas, UiRectangle Rect, float Alpha, float PixelScale, bool Raycast, UiSelectable? Handler);

    /// <summary>Canvas units to screen pixels: offset plus per-axis scale.</summary>
    private readonly record struct UiMap(Vector2 Offset, Vector2 Scale)
    {
        public UiRectangle Apply(UiRectangle r)
        {
            var p = Offset + r.Position * Scale;
            var s = r.Size * Scale;
            return new UiRectangle(MathF.Min(p.X, p.X + s.X), MathF.Min(p.Y, p.Y + s.Y), MathF.Abs(s.X), MathF.Abs(s.Y));
        }

        public Vector2 Inverse(Vector2 screen) => new(
            Scale.X != 0f ? (screen.X - Offset.X) / Scale.X : 0f,
            Scale.Y != 0f ? (screen.Y - Offset.Y) / Scale.Y : 0f);

        public UiMap ScaledAbout(Vector2 pivot, Vector2 k) => new(Offset + Scale * pivot * (Vector2.One - k), Scale * k);
    }
}
