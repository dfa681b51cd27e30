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

    private readonly HashSet<Key> _held = new();

    /// <summary>Holds <paramref name="key"/> down (pressed on the next frame, held until <see cref="Release"/>).</summary>
    public void Hold(Key key)
    {
        _held.Add(key);
        Tap(key);
    }

    public void Release(Key key)
    {
        _held.Remove(key);
        _keys.SetDown(key, false);
    }

    public void Run(World world, float deltaTime)
    {
        for (var i = _down.Count - 1; i >= 0; i--)
        {
            if (_down[i].Frame >= world.Time.FrameCount) continue;
            _keys.SetPressed(_down[i].Key, false);
            if (!_held.Contains(_down[i].Key)) _keys.SetDown(_down[i].Key, false);
            _down.RemoveAt(i);
        }
    }
}
