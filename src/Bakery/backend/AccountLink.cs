using Hearth.Diagnostics;
using Nakama;

namespace Core;

/// <summary>
/// Joins this device's account with the player's other devices through what the server has built in: an
/// email and password added to the account. On the first device that adds them to its account; on another,
/// where the email already belongs to an account, it signs in with them and links a fresh device id of this
/// installation to that account, so this device signs in to it from now on; then the two saves are compared
/// as at a start. The password is passed on once and never kept or logged.
/// </summary>
public sealed class AccountLink(BackendSessionSystem session, SessionAuthorizer authorizer, CloudSave? cloud, EngineLog log)
{
    public async Task<AccountLinkResult> LinkAsync(string email, string password, CancellationToken ct)
    {
        email = (email ?? "").Trim();
        if (email.Length == 0 || string.IsNullOrEmpty(password)) return AccountLinkResult.Invalid;
        var current = await session.CurrentSessionAsync(ct);
        if (current == null) return AccountLinkResult.Offline;
        try
        {
            await session.Client.LinkEmailAsync(current, email, password, ct);
            log.Info("Backend: an email was added to this account; other devices can sign in with it.");
            return AccountLinkResult.Linked;
        }
        catch (BackendRefusedException e) when (e.Refusal == BackendRefusal.EmailInUse)
        {
        }
        catch (BackendRefusedException)
        {
            return AccountLinkResult.Invalid;
        }

        ISession other;
        try
        {
            other = await session.Client.AuthenticateEmailAsync(email, password, ct);
        }
        catch (BackendRefusedException)
        {
            return AccountLinkResult.WrongPassword;
        }
        var otherUser = await session.Client.LoadAccountAsync(other, ct);
        if (otherUser == session.UserId) return AccountLinkResult.Linked;
        // This installation's old device id stays with its old account; a new one joins this device to the player's.
        var deviceId = Guid.NewGuid().ToString("N");
        await session.Client.LinkDeviceAsync(other, deviceId, ct);
        authorizer.Store(other, deviceId);
        session.SwitchTo(other, otherUser);
        log.Info("Backend: this device now signs in to the account of that email.");
        if (cloud != null) await cloud.AccountChangedAsync(ct);
        return AccountLinkResult.Joined;
    }
}

/// <summary>How adding the email went, for the settings screen to say.</summary>
public enum AccountLinkResult
{
    /// <summary>The account has the email now; other devices can sign in with it.</summary>
    Linked,

    /// <summary>This device joined the account that had the email; its bakery came along.</summary>
    Joined,

    /// <summary>The email belongs to an account, but not with this password.</summary>
    WrongPassword,

    /// <summary>The server would not take the email or the password (too short, malformed).</summary>
    Invalid,

    /// <summary>Not signed in to the backend.</summary>
    Offline,
}
