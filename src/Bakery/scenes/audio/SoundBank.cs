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
    /// <summary>One sound of the bank: its name, how it is made and how the scene plays it.</summary>
    public sealed record Entry(string Name, Func<AudioClip> Make, float Volume, bool Loop = false);

    /// <summary>The bank's table, in the order the manager's list takes it.</summary>
    public static IReadOnlyList<Entry> Entries { get; } =
    [
        new(SoundNames.Collect, SoundEffects.Collect, 0.7f),
        new(SoundNames.Drop, SoundEffects.Drop, 0.7f),
        new(SoundNames.Bin, SoundEffects.Bin, 0.75f),
        new(SoundNames.Sell, SoundEffects.Sell, 0.8f),
        new(SoundNames.OpenDevice, SoundEffects.OpenDevice, 0.8f),
        new(SoundNames.CharacterOpen, SoundEffects.CharacterOpen, 0.8f),
        new(SoundNames.CharacterUpgrade, SoundEffects.CharacterUpgrade, 0.8f),
        new(SoundNames.CashSound, SoundEffects.CashSound, 0.8f),
        new(SoundNames.EndOfDay, SoundEffects.EndOfDay, 0.85f),
        new(SoundNames.DayMusic, MusicLoops.Day, 0.45f, Loop: true),
        new(SoundNames.NightMusic, MusicLoops.Night, 0.5f, Loop: true),
        new(SoundNames.AreaTick, SoundEffects.AreaTick, 0.5f),
        new(SoundNames.MoneyTick, SoundEffects.MoneyTick, 0.6f),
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
            list.Add(new SoundManager.Sound { name = e.Name, clip = clips[e.Name], volume = e.Volume, loop = e.Loop });
        return list;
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
