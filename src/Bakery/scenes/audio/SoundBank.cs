using Hearth.Audio;
using Tinlark.Scripts;

namespace Bakery;

/// <summary>
/// Every sound of the game, synthesised in code, with the volume and loop flag the scene gives it.
/// Clips never change once made, so the bank is rendered once per process (on first use, the clips
/// in parallel) and shared by every world after that.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// One sound of the bank: its name, how it is made and how the scene plays it. Sounds heard in
    /// quick runs (ticks, pops, coins) move their pitch a little on each play.
    /// </summary>
    public sealed record Entry(string Name, Func<AudioClip> Make, float Volume, bool Loop = false, float PitchVariation = 0f);

    // The mix: effects peak around -4 to -9 dBFS, the music sits 6 dB or more under them, and the
    // device's limiter catches whatever piles up past -1 dBFS.
    /// <summary>The bank's table, in the order the manager's list takes it.</summary>
    public static IReadOnlyList<Entry> Entries { get; } =
    [
        new(SoundNames.Collect, SoundEffects.Collect, 0.7f, PitchVariation: 0.04f),
        new(SoundNames.Drop, SoundEffects.Drop, 0.7f, PitchVariation: 0.04f),
        new(SoundNames.Bin, SoundEffects.Bin, 0.65f, PitchVariation: 0.03f),
        new(SoundNames.Sell, SoundEffects.Sell, 0.8f, PitchVariation: 0.03f),
        new(SoundNames.OpenDevice, SoundEffects.OpenDevice, 0.7f),
        new(SoundNames.CharacterOpen, SoundEffects.CharacterOpen, 0.7f),
        new(SoundNames.CharacterUpgrade, SoundEffects.CharacterUpgrade, 0.75f),
        new(SoundNames.CashSound, SoundEffects.CashSound, 0.65f),
        new(SoundNames.EndOfDay, SoundEffects.EndOfDay, 0.7f),
        new(SoundNames.DayMusic, MusicLoops.Day, 0.4f, Loop: true),
        new(SoundNames.NightMusic, MusicLoops.Night, 0.45f, Loop: true),
        new(SoundNames.AreaTick, SoundEffects.AreaTick, 0.5f, PitchVariation: 0.03f),
        new(SoundNames.MoneyTick, SoundEffects.MoneyTick, 0.6f, PitchVariation: 0.05f),
    ];

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Cache = new(Generate, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>All clips by name; rendered on first access.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips => Cache.Value;

    /// <summary>Whether the clips have been rendered in this process yet.</summary>
    public static bool IsGenerated => Cache.IsValueCreated;

    /// <summary>
    /// Starts rendering the bank on the thread pool, so that the loading screen can hide the work and
    /// the game scene finds the clips ready; a scene that asks earlier simply waits for them.
    /// </summary>
    public static Task Prepare() => IsGenerated ? Task.CompletedTask : Task.Run(static () => _ = Clips);

    /// <exception cref="KeyNotFoundException">The bank has no sound of that name.</exception>
    public static AudioClip Get(string name) =>
        Clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"The sound bank has no '{name}'.");

    /// <summary>The sound manager's list: every entry with its clip, volume and loop flag; nothing plays on start.</summary>
    public static List<SoundManager.Sound> CreateSounds()
    {
        var clips = Clips;
        var list = new List<SoundManager.Sound>(Entries.Count);
        foreach (var e in Entries)
            list.Add(new SoundManager.Sound { name = e.Name, clip = clips[e.Name], volume = e.Volume, loop = e.Loop, pitchVariation = e.PitchVariation });
        return list;
    }

    /// <summary>
    /// A source of its own for a component that plays one of the bank's sounds itself (an area's
    /// tick, the money pile's): the entry's clip, volume and pitch variation, in the effects group;
    /// it never plays by itself.
    /// </summary>
    public static AudioSource Source(string name)
    {
        var entry = EntryOf(name);
        return new AudioSource { Clip = Get(name), Volume = entry.Volume, PitchVariation = entry.PitchVariation, PlayOnAwake = false, Group = AudioGroups.Effects };
    }

    private static Entry EntryOf(string name)
    {
        foreach (var e in Entries)
            if (e.Name == name) return e;
        throw new KeyNotFoundException($"The sound bank has no '{name}'.");
    }

    /// <summary>Renders every clip afresh (the cache calls it once; benchmarks call it to time it).</summary>
    public static IReadOnlyDictionary<string, AudioClip> Generate()
    {
        var clips = new AudioClip[Entries.Count];
        // Each clip is independent and the synthesiser keeps no state, so they render side by side.
        Parallel.For(0, clips.Length, i => clips[i] = Entries[i].Make());
        var map = new Dictionary<string, AudioClip>(clips.Length, StringComparer.Ordinal);
        for (var i = 0; i < clips.Length; i++) map.Add(Entries[i].Name, clips[i]);
        return map;
    }
}
