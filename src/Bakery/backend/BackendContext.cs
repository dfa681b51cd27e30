using Hearth;
using Hearth.Platform;

namespace Core;

/// <summary>What the coordinator is given by the scene that makes it.</summary>
public sealed record BackendContext(BackendSettings Settings, PreferenceStore Preferences, string DataFolder, string DeviceId,
    EventAnalyticsAdapter? Analytics, IReachability Reachability)
{
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Tests shorten the waits; the game keeps the defaults (500 ms, 60 s, 5 s).</summary>
    public TimeSpan? RetryBaseDelay { get; init; }
    public TimeSpan? OfflineWindow { get; init; }
    public TimeSpan? PollInterval { get; init; }

    /// <summary>The save kept in the account's storage; none, and the save stays on this device.</summary>
    public SaveManager? Save { get; init; }

    /// <summary>The backend client to use; by default the Nakama one.</summary>
    public Func<BackendSettings, BackendRetryProbe, IBackendClient>? ClientFactory { get; init; }

    /// <summary>From the services the game hung on the world; a <see cref="BackendContext"/> service set there wins.</summary>
    public static BackendContext From(World world)
    {
        if (world.Services.Get<BackendContext>() is { } given) return given;
        var settings = world.Services.Get<Bakery.GameSettings>()?.Backend ?? new BackendSettings();
        var folder = world.Services.Require<DataFolder>();
        var app = world.Services.Require<AppInfo>();
        return new BackendContext(settings, world.Services.Require<PreferenceStore>(), folder.Path, app.DeviceId,
            world.Services.Get<IEventAnalyticsAdapter>() as EventAnalyticsAdapter,
            world.Services.Get<IReachability>() ?? new NetworkReachability());
    }
}
