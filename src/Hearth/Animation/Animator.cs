using System.Text;
using Hearth.Scenes;

namespace Hearth.Animation;

/// <summary>
/// Named float and bool parameters that the game sets and the character visuals read (walk cycle
/// from speed, arms up while carrying), plus a current state name with the time spent in it.
/// Names are hashed with <see cref="StringToHash"/>; parameters never set read as 0 and false.
/// </summary>
public sealed class Animator : Behaviour
{
    // Room for a character's few parameters from the start: an empty dictionary makes its tables on
    // the first set, which would be a character's first frame of play rather than the scene's load.
    private readonly Dictionary<int, float> _floats = new(ParameterRoom);
    private readonly Dictionary<int, bool> _bools = new(ParameterRoom);
    private const int ParameterRoom = 4;

    /// <summary>Playback rate of the current state; scales <see cref="StateTime"/>.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state last passed to <see cref="Play"/>; empty until then.</summary>
    public string CurrentState { get; private set; } = "";

    public int CurrentStateHash { get; private set; }

    /// <summary>Game seconds in the current state, times <see cref="Speed"/>.</summary>
    public float StateTime { get; private set; }

    /// <summary>
    /// A stable 32-bit FNV-1a hash of the name's UTF-8 bytes: the same in every run and on every machine,
    /// so hashes may be kept in static readonly fields.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        const uint offset = 2166136261;
        const uint prime = 16777619;
        var hash = offset;
        var ascii = true;
        foreach (var ch in name)
        {
            if (ch >= 0x80) { ascii = false; break; }
            hash = (hash ^ ch) * prime;
        }
        if (ascii) return unchecked((int)hash);
        hash = offset;
        foreach (var b in Encoding.UTF8.GetBytes(name)) hash = (hash ^ b) * prime;
        return unchecked((int)hash);
    }

    public void SetFloat(string name, float value) => _floats[StringToHash(name)] = value;
    public void SetFloat(int hash, float value) => _floats[hash] = value;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int hash) => _floats.TryGetValue(hash, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => _bools[StringToHash(name)] = value;
    public void SetBool(int hash, bool value) => _bools[hash] = value;
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int hash) => _bools.TryGetValue(hash, out var v) && v;

    /// <summary>Whether a float or bool parameter of this name has been set.</summary>
    public bool HasParameter(string name) => HasParameter(StringToHash(name));
    public bool HasParameter(int hash) => _floats.ContainsKey(hash) || _bools.ContainsKey(hash);

    /// <summary>Enters <paramref name="state"/> from its start (again, if it is the current one).</summary>
    public void Play(string state)
    {
        ArgumentNullException.ThrowIfNull(state);
        CurrentState = state;
        CurrentStateHash = StringToHash(state);
        StateTime = 0f;
    }

    public bool IsInState(string state) => CurrentState == state;

    [PictureOnly]
    protected internal override void Update() => StateTime += World.Time.DeltaTime * Speed;
}
