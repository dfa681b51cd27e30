using Hearth;

namespace Bakery;

/// <summary>How this run was started (the command line's say in what the scenes build).</summary>
public sealed class SessionOptions
{
    /// <summary>The baker plays by itself.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The baker only follows the guidance, as a newcomer would (<c>--autoplay guided</c>).</summary>
    public bool FollowGuidance { get; init; }

    /// <summary>The camera starts pulled back over the whole first zone.</summary>
    public bool Overview { get; init; }

    /// <summary>"pause" or "settings": open that menu once the shop is up (for screenshots), then quit.</summary>
    public string? ShowMenu { get; init; }

    /// <summary>No one is watching (a headless run): notices are logged, not waited on.</summary>
    public bool Unattended { get; init; }

    /// <summary>A game nobody comes back to (the balance report's): its saves need not survive a power cut.</summary>
    public bool Throwaway { get; init; }

    /// <summary>Set when the run before this one crashed: what to tell the player about its report.</summary>
    public string? LastCrashNotice { get; init; }

    public static SessionOptions Of(World world) => world.Services.Get<SessionOptions>() ?? new SessionOptions();
}
