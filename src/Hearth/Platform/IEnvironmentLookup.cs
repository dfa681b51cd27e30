namespace Hearth.Platform;

/// <summary>
/// The bits of the process environment the platform services read, behind an interface so tests
/// never depend on the machine they run on.
/// </summary>
public interface IEnvironmentLookup
{
    HostOS OS { get; }

    /// <summary>The user's home directory.</summary>
    string HomeDirectory { get; }

    /// <summary>An environment variable, or null when it is not set.</summary>
    string? GetVariable(string name);
}
