using Nakama;

namespace Core;

/// <summary>The calls the game makes to its backend, and nothing more.</summary>
public interface IBackendClient
{
    /// <summary>A session from stored tokens, or null when they do not form one (either may be empty).</summary>
    ISession? RestoreSession(string authToken, string refreshToken);

    /// <summary>Signs in by device id, creating the account on first use.</summary>
    Task<ISession> AuthenticateDeviceAsync(string deviceId, CancellationToken ct);

    Task<ISession> RefreshSessionAsync(ISession session, CancellationToken ct);

    /// <summary>Loads the account; its user id.</summary>
    Task<string> LoadAccountAsync(ISession session, CancellationToken ct);

    /// <summary>Sends one batch of analytics (JSON); the ids of the events the backend took.</summary>
    Task<IReadOnlyList<string>> DeliverEventsAsync(ISession session, string batchJson, CancellationToken ct);

    /// <summary>The account's stored save and its version, or null when it has none.</summary>
    Task<CloudObject?> ReadSaveAsync(ISession session, CancellationToken ct);

    /// <summary>
    /// Writes the save, based on <paramref name="basedOn"/> (null: only if there is none yet); the new version.
    /// A write based on a version the server no longer holds fails with <see cref="BackendRefusal.StaleVersion"/>.
    /// </summary>
    Task<string> WriteSaveAsync(ISession session, string json, string? basedOn, CancellationToken ct);

    /// <summary>Adds an email and password to the signed-in account, so another device can sign in to it.</summary>
    Task LinkEmailAsync(ISession session, string email, string password, CancellationToken ct);

    /// <summary>Signs in to the account that has this email and password (never creates one).</summary>
    Task<ISession> AuthenticateEmailAsync(string email, string password, CancellationToken ct);

    /// <summary>Adds a device id to the signed-in account, so this device signs in to it from now on.</summary>
    Task LinkDeviceAsync(ISession session, string deviceId, CancellationToken ct);
}

/// <summary>A stored object's text and the version it has on the server.</summary>
public sealed record CloudObject(string Value, string Version);

/// <summary>What the server refused, in the game's terms.</summary>
public enum BackendRefusal
{
    /// <summary>A write based on an older version than the server holds.</summary>
    StaleVersion,

    /// <summary>The email belongs to an account already.</summary>
    EmailInUse,

    /// <summary>No account has this email and password.</summary>
    WrongCredentials,

    /// <summary>The server would not take what was sent (a short password, a malformed email).</summary>
    Invalid,
}

/// <summary>A request the server answered with a refusal that is not worth trying again.</summary>
public sealed class BackendRefusedException(BackendRefusal refusal, string message, Exception? inner = null) : Exception(message, inner)
{
    public BackendRefusal Refusal { get; } = refusal;
}
