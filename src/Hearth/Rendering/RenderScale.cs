namespace Hearth.Rendering;

/// <summary>
/// The share of the window's resolution the 3D scene is drawn at (the UI is always drawn at the
/// window's own). A fixed choice from <see cref="Min"/> to 1, or automatic: the scale steps down
/// while frames miss the frame budget and back up once they have room again. Automatic is the
/// default only on a software renderer, where every pixel is shaded on the CPU; a GPU draws at full
/// resolution unless asked otherwise. The window host reports each frame's cost through
/// <see cref="Observe"/> and draws at <see cref="Current"/>.
/// </summary>
public sealed class RenderScale
{
    public const float Min = 0.5f;
    public const float Step = 0.1f;

    /// <summary>Frames looked at before each automatic decision.</summary>
    public const int Window = 30;

    /// <summary>Frames of a window that may miss the budget without a step down: a busy machine's hiccups, not a slow picture.</summary>
    public const int MissesAllowed = 2;

    /// <summary>An automatic start draws at most this many pixels, then adapts (about 1920x1080).</summary>
    public const int StartPixels = 1920 * 1088;

    private float? _requested;
    private int _frames, _over;
    private double _slowest;
    private int _windowsSinceChange;
    private int _upHold = 2;
    private int _width, _height;
    private bool _started;
    private bool _steppedUp;
    private double _sum, _meanBeforeDown;
    private float _floor = Min;
    private int _floorWindows;

    /// <summary>Windows for which a step down taken back is not tried again (ten seconds at 60 frames a second).</summary>
    public const int FloorWindows = 20;

    /// <summary>The share of the mean frame time a step down must save to be kept.</summary>
    public const double StepMustSave = 0.05;

    /// <summary>
    /// The player's choice: null leaves it to the machine (automatic on a software renderer, full
    /// otherwise), 0 asks for automatic, and a value from <see cref="Min"/> to 1 fixes the scale.
    /// </summary>
    public float? Requested
    {
        get => _requested;
        set
        {
            _requested = value is float v && v > 0f ? Quantise(v) : value;
            _started = false;
            if (!IsAutomatic) Current = _requested is > 0f ? _requested.Value : 1f;
        }
    }

    /// <summary>Set by the window host once it knows the renderer.</summary>
    public bool SoftwareRenderer
    {
        get => _software;
        set
        {
            _software = value;
            Requested = _requested;
        }
    }

    private bool _software;

    /// <summary>Frames a second automatic aims to hold.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool IsAutomatic => _requested == 0f || (_requested == null && _software);

    /// <summary>The scale to draw the next frame's 3D scene at.</summary>
    public float Current { get; private set; } = 1f;

    /// <summary>The size of the 3D target for a window of the given size at <see cref="Current"/>.</summary>
    public (int Width, int Height) TargetSize(int width, int height) =>
        Current >= 1f ? (width, height) : (Math.Max(1, (int)MathF.Round(width * Current)), Math.Max(1, (int)MathF.Round(height * Current)));

    /// <summary>
    /// Whether a window of this size is the target repeated a whole number of times across and down,
    /// the same number both ways: each target pixel then covers a square block of window pixels.
    /// </summary>
    public static bool IsWholeMultiple(int targetWidth, int targetHeight, int width, int height) =>
        targetWidth > 0 && targetHeight > 0 && width % targetWidth == 0 && height % targetHeight == 0
        && width / targetWidth == height / targetHeight;

    /// <summary>The nearest scale the setting offers (a step of ten per cent, <see cref="Min"/> to 1).</summary>
    public static float Quantise(float scale)
    {
        var steps = MathF.Round((Math.Clamp(float.IsFinite(scale) ? scale : 1f, Min, 1f) - Min) / Step);
        return MathF.Round(Min + steps * Step, 2);
    }

    /// <summary>
    /// A frame's working time (its wait for the next frame left out) in a window of this size. In
    /// automatic, every <see cref="Window"/> frames: down a step when more than <see cref="MissesAllowed"/>
    /// frames missed the budget, taken back if the next window's frames were not faster for it; up a step when even the slowest had plenty of room, waiting longer to try again each
    /// time a step up had to be taken back.
    /// </summary>
    public void Observe(double frameMs, int width, int height)
    {
        if (!IsAutomatic) return;
        if (!_started || width != _width || height != _height)
        {
            // A new window size starts from a guess by its pixels, so a big screen does not spend its
            // first second far over budget.
            (_width, _height, _started) = (width, height, true);
            var pixels = (double)Math.Max(1, width) * Math.Max(1, height);
            Current = pixels <= StartPixels ? 1f : Quantise(MathF.Floor((float)Math.Sqrt(StartPixels / pixels) / Step + 1e-3f) * Step);
            ResetWindow();
            _windowsSinceChange = 0;
            _floor = Min;
            _meanBeforeDown = 0;
            return;
        }
        var budget = 1000.0 / Math.Max(1, TargetFrameRate);
        _frames++;
        _sum += frameMs;
        if (frameMs > budget) _over++;
        if (frameMs > _slowest) _slowest = frameMs;
        if (_frames < Window) return;

        _windowsSinceChange++;
        // A step taken back is tried again after a while: the machine's load may have changed meanwhile.
        if (_floor > Min && --_floorWindows <= 0) _floor = Min;
        var mean = _sum / _frames;
        if (_meanBeforeDown > 0 && _windowsSinceChange == 1)
        {
            // The first window after a step down: a frame bound by its geometry, not its pixels, is no
            // faster for being blurred, so such a step is taken back and not tried again for a while.
            var paid = mean < _meanBeforeDown * (1 - StepMustSave);
            _meanBeforeDown = 0;
            if (!paid)
            {
                _floor = Current = Quantise(Current + Step);
                _floorWindows = FloorWindows;
                _windowsSinceChange = 0;
                ResetWindow();
                return;
            }
        }
        if (_over > MissesAllowed && Current > _floor + 1e-3f)
        {
            _meanBeforeDown = mean;
            // Stepped straight back down: the step up did not fit, so wait longer before the next try.
            if (_steppedUp && _windowsSinceChange <= 1) _upHold = Math.Min(_upHold * 2, 64);
            Current = Quantise(Current - Step);
            _windowsSinceChange = 0;
            _steppedUp = false;
        }
        else if (_slowest < budget * 0.7 && Current < 1f && _windowsSinceChange >= _upHold)
        {
            Current = Quantise(Current + Step);
            _windowsSinceChange = 0;
            _steppedUp = true;
        }
        ResetWindow();
    }

    private void ResetWindow()
    {
        _frames = 0;
        _sum = 0;
        _over = 0;
        _slowest = 0;
    }

    public static RenderScale Of(World world)
    {
        var scale = world.Services.Get<RenderScale>();
        if (scale == null) world.Services.Set(scale = new RenderScale());
        return scale;
    }
}
