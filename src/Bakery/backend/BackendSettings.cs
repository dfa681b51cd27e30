namespace Core;

/// <summary>
/// Where the game backend is and the keys of the services behind the adapters (the "Backend"
/// section of the settings). An empty host turns the backend off. Keys are settings, never
/// constants in code, and never reach the log: <see cref="ToString"/> leaves them out.
/// </summary>
public sealed class BackendSettings
{
    public string Scheme { get; set; } = "https";
    public string Host { get; set; } = "";
    public int Port { get; set; } = 443;
    public string ServerKey { get; set; } = "";
    public string SessionRecordingApiKey { get; set; } = "";
    public string AdMediationSdkKey { get; set; } = "";
    public string AttributionAppToken { get; set; } = "";

    /// <summary>How often waiting analytics are sent while signed in.</summary>
    public double DeliverySeconds { get; set; } = 5;

    /// <summary>Least time between two uploads of the save to the account.</summary>
    public double CloudUploadSeconds { get; set; } = 30;

    /// <summary>How often the save is looked at for changes to upload.</summary>
    public double CloudCheckSeconds { get; set; } = 5;

    public bool Enabled => !string.IsNullOrWhiteSpace(Host);

    public override string ToString() => Enabled ? $"{Scheme}://{Host}:{Port}" : "(no backend)";
}
