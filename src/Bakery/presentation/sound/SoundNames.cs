namespace Tinlark.Scripts;

/// <summary>The names gameplay plays sounds by; the scene's sound list configures each of them.</summary>
public static class SoundNames
{
    public const string Collect = "Collect";
    public const string Drop = "Drop";
    public const string Bin = "Bin";
    public const string Sell = "Sell";
    public const string OpenDevice = "OpenDevice";
    public const string CharacterOpen = "CharacterOpen";
    public const string CharacterUpgrade = "CharacterUpgrade";
    public const string CashSound = "CashSound";
    public const string EndOfDay = "EndOfDay";
    public const string DayMusic = "DayMusic";
    public const string NightMusic = "NightMusic";

    /// <summary>One portion paid into an unlock area (played from the area's own source).</summary>
    public const string AreaTick = "AreaTick";

    /// <summary>One money bundle picked up from the pile (played from the pile's own source).</summary>
    public const string MoneyTick = "MoneyTick";

    /// <summary>Milliseconds a helper's unlock waits before <see cref="CharacterOpen"/>.</summary>
    public const int CharacterOpenDelay = 350;

    /// <summary>Milliseconds the upgrade animation waits before <see cref="CharacterUpgrade"/>.</summary>
    public const int CharacterUpgradeDelay = 600;

    /// <summary>Milliseconds between the two <see cref="CashSound"/> plays of the start-of-game money.</summary>
    public const int CashSoundGap = 80;

    /// <summary>Seconds the day/night cycle cross-fades the music over.</summary>
    public const float MusicCrossFade = 2f;

    public static IReadOnlyList<string> All { get; } =
    [
        Collect, Drop, Bin, Sell, OpenDevice, CharacterOpen, CharacterUpgrade, CashSound, EndOfDay,
        DayMusic, NightMusic, AreaTick, MoneyTick,
    ];
}
