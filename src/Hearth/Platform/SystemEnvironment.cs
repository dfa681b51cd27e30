/*
 * Answers IEnvironmentLookup from the running process through one shared instance without state of
 * its own; a system that is neither Windows nor macOS is reported as Linux.
 */
namespace Hearth.Platform;

/// <summary>The real process environment.</summary>
public sealed class SystemEnvironment : IEnvironmentLookup
{
    public static SystemEnvironment Instance { get; } = new();

    private SystemEnvironment() { }

    public HostOS OS =>
        OperatingSystem.IsWindows() ? HostOS.Windows :
        OperatingSystem.IsMacOS() ? HostOS.MacOS :
        HostOS.Linux;

    public string HomeDirectory => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    public string? GetVariable(string name) => Environment.GetEnvironmentVariable(name);
}
