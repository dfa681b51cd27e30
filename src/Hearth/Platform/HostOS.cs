namespace Hearth.Platform;

/// <summary>The desktop families whose data-folder conventions we follow.</summary>
public enum HostOS
{
    Linux,
    Windows,
    MacOS,
}
