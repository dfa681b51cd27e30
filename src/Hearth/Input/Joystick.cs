using System.Numerics;

namespace Hearth.Input;

/// <summary>Something that can push the joystick: keys, a gamepad, an on-screen stick, a test pilot.</summary>
public interface IJoystickSource
{
    /// <summary>The source's current stick, each axis in [-1, 1]; zero when it is idle.</summary>
    Vector2 Read();

    /// <summary>Drops any held state (a drag in progress, a latched key).</summary>
    void Reset();
}

/// <summary>
/// The player's two-axis stick. Every source is read each frame; the strongest wins. Hidden means
/// zero input from every source.
/// </summary>
/// <remarks>
/// Several things may want the stick off at once (a pop-up, a camera visit, a pause menu). Each
/// holds it under a key of its own and releases only its own hold; the stick is visible only while
/// nobody holds it, so one holder letting go never frees the player while another still needs it.
/// </remarks>
public sealed class Joystick
{
    private readonly List<IJoystickSource> _sources = new();
    private readonly List<object> _holders = new();
    private readonly object _anonymous = new();
    private Vector2 _value;

    public float Horizontal => _value.X;
    public float Vertical => _value.Y;
    public Vector2 Direction => _value;
    public bool IsVisible => _holders.Count == 0;
    public IReadOnlyList<IJoystickSource> Sources => _sources;

    /// <summary>How many holders keep the stick hidden now.</summary>
    public int HolderCount => _holders.Count;

    public void AddSource(IJoystickSource source) => _sources.Add(source);
    public void RemoveSource(IJoystickSource source) => _sources.Remove(source);

    /// <summary>Hides the stick for <paramref name="holder"/>; holding twice under one key is one hold.</summary>
    public void Hold(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (_holders.Contains(holder)) return;
        _holders.Add(holder);
        Reset();
    }

    /// <summary>Drops <paramref name="holder"/>'s hold; the stick shows again once no hold is left.</summary>
    public void Release(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        _holders.Remove(holder);
    }

    /// <summary>Whether <paramref name="holder"/> holds the stick.</summary>
    public bool IsHeldBy(object holder) => _holders.Contains(holder);

    /// <summary>Releases the hold taken by <see cref="Hide"/>; other holders keep theirs.</summary>
    public void Show() => Release(_anonymous);

    /// <summary>Holds the stick under a key of its own (for callers that need no key of their own).</summary>
    public void Hide() => Hold(_anonymous);

    /// <summary>Puts the stick back to the centre and drops every source's held state.</summary>
    public void Reset()
    {
        _value = Vector2.Zero;
        foreach (var s in _sources) s.Reset();
    }

    /// <summary>Reads the sources; called once per frame by the input phase.</summary>
    public void Poll()
    {
        if (!IsVisible) { _value = Vector2.Zero; return; }
        var best = Vector2.Zero;
        foreach (var s in _sources)
        {
            var v = s.Read();
            if (v.LengthSquared() > best.LengthSquared()) best = v;
        }
        if (best.LengthSquared() > 1f) best = Vector2.Normalize(best);
        _value = best;
    }
}

/// <summary>A source driven by code: tests, bots and the autoplay pilot set it directly.</summary>
public sealed class ScriptedJoystickSource : IJoystickSource
{
    public Vector2 Value { get; set; }

    public Vector2 Read() => Value;

    public void Reset() => Value = Vector2.Zero;
}

/// <summary>Polls the world's joystick in the input phase.</summary>
public sealed class JoystickSystem : IFrameSystem
{
    public JoystickSystem(Joystick joystick) => Joystick = joystick;

    public Joystick Joystick { get; }

    public void Run(World world, float deltaTime) => Joystick.Poll();

    /// <summary>The world's joystick, created and hooked into the input phase on first use.</summary>
    public static Joystick Of(World world) => world.GetOrAddSystem(FramePhase.Input, static _ => new JoystickSystem(new Joystick())).Joystick;
}
