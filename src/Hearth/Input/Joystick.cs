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
public sealed class Joystick
{
    private readonly List<IJoystickSource> _sources = new();
    private Vector2 _value;

    public float Horizontal => _value.X;
    public float Vertical => _value.Y;
    public Vector2 Direction => _value;
    public bool IsVisible { get; private set; } = true;
    public IReadOnlyList<IJoystickSource> Sources => _sources;

    public void AddSource(IJoystickSource source) => _sources.Add(source);
    public void RemoveSource(IJoystickSource source) => _sources.Remove(source);

    public void Show() => IsVisible = true;

    public void Hide()
    {
        IsVisible = false;
        Reset();
    }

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
    public static Joystick Of(World world)
    {
        var sys = world.Services.Get<JoystickSystem>();
        if (sys == null)
        {
            sys = new JoystickSystem(new Joystick());
            world.Services.Set(sys);
            world.AddSystem(FramePhase.Input, sys);
        }
        return sys.Joystick;
    }
}
