namespace Core;

/// <summary>One system of the backend container: initialised once, in the container's order.</summary>
public interface IBackendSystem
{
    /// <summary>The name the log uses for it.</summary>
    string Name { get; }

    /// <summary>Starts the system; a fault is logged by the container, which goes on with the next system.</summary>
    Task InitializeAsync(CancellationToken ct);

    void OnPause() { }
    void OnResume() { }
    void OnQuit() { }
}

/// <summary>A system that knows who the player is once it has started (the backend session).</summary>
public interface IUserIdentity
{
    string? UserId { get; }
}

/// <summary>A system told the user once one is known (the analytics and crash-log group).</summary>
public interface IUserAware
{
    void SetUser(string userId);
}
