namespace Hearth.Input;

/// <summary>
/// Key presses from code, for tests and bots on the headless host: a tapped key reads as pressed for
/// the next whole frame (and, when tapped inside a frame, for the rest of that one), then lets go by
/// itself, as a real key press does.
/// </summary>
public sealed class ScriptedKeyboard : IFrameSystem
{
    private readonly World _world;
    private readonly KeyboardState _keys;
    private readonly List<(Key Key, int Frame)> _down = new();
    private int _typedFrame = -1;

    private ScriptedKeyboard(World world)
    {
        _world = world;
        _keys = KeyboardState.Of(world);
    }

    /// <summary>The world's scripted keyboard, writing into its <see cref="KeyboardState"/>; made on first use.</summary>
    public static ScriptedKeyboard Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scripted = world.Services.Get<ScriptedKeyboard>();
        if (scripted == null)
        {
            scripted = new ScriptedKeyboard(world);
            world.Services.Set(scripted);
            // Last in the frame: everything of the frame has seen the press before it lets go.
            world.AddSystem(FramePhase.Draw, scripted);
        }
        return scripted;
    }

    /// <summary>Presses <paramref name="key"/> for the next frame.</summary>
    public void Tap(Key key)
    {
        _keys.SetPressed(key, true);
        _down.Add((key, _world.Time.FrameCount));
    }

    /// <summary>
    /// Types <paramref name="text"/> in the next frame, as a keyboard would: the characters, and the presses of
    /// the keys the game also knows by name (Q, E, P, the space bar).
    /// </summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            _keys.Type(c);
            Key? key = char.ToUpperInvariant(c) switch { 'Q' => Key.Q, 'E' => Key.E, 'P' => Key.P, ' ' => Key.Space, _ => null };
            if (key is { } k) Tap(k);
        }
        _typedFrame = _world.Time.FrameCount;
    }

    public void Run(World world, float deltaTime)
    {
        if (_typedFrame >= 0 && _typedFrame < world.Time.FrameCount)
        {
            _keys.ClearTyped();
            _typedFrame = -1;
        }
        for (var i = _down.Count - 1; i >= 0; i--)
        {
            if (_down[i].Frame >= world.Time.FrameCount) continue;
            _keys.SetPressed(_down[i].Key, false);
            _down.RemoveAt(i);
        }
    }
}
