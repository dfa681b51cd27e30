using System.Reflection;

namespace Hearth.Platform;

/// <summary>
/// The application's version and a stable id for this install. The id is a random GUID made on
/// the first run and kept in the preferences, so it identifies the install, not the person.
/// </summary>
public sealed class AppInfo
{
    public const string DeviceIdKey = "hearth.deviceId";

    /// <param name="preferences">Where the device id lives; it is saved at once when first made.</param>
    /// <param name="version">The version to report; by default the entry assembly's informational version.</param>
    public AppInfo(PreferenceStore preferences, string? version = null)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        Version = string.IsNullOrWhiteSpace(version) ? EntryAssemblyVersion() : version;

        var id = preferences.GetString(DeviceIdKey);
        if (string.IsNullOrWhiteSpace(id))
        {
            id = Guid.NewGuid().ToString("N");
            preferences.SetString(DeviceIdKey, id);
            // Saved now so a crash before the next save cannot hand out a second id.
            // A folder that refuses the file only costs a new id next run.
            if (!preferences.AutoSave) preferences.TrySave();
        }
        DeviceId = id;
    }

    public string Version { get; }

    /// <summary>32 lowercase hex digits; the same on every run of this install.</summary>
    public string DeviceId { get; }

    /// <summary>
    /// The entry assembly's informational version without the "+commit" build metadata the SDK
    /// appends, falling back to its assembly version, then "0.0.0".
    /// </summary>
    public static string EntryAssemblyVersion() => VersionOf(Assembly.GetEntryAssembly());

    internal static string VersionOf(Assembly? assembly)
    {
        var info = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }
        return assembly?.GetName().Version?.ToString() ?? "0.0.0";
    }
}
