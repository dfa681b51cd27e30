using System.Security.Cryptography;
using System.Text;
using Hearth.Diagnostics;

namespace Core;

/// <summary>
/// Keeps credentials unreadable at rest. On Windows the user's own data protection (DPAPI) seals
/// them; elsewhere AES-GCM with a random 256-bit key in a file only the user may read or write.
/// A value that fails to open (another user's, a lost key, tampered) reads as empty, so the game
/// signs in afresh rather than failing.
/// </summary>
public sealed class SecretProtector
{
    public const string KeyFileName = "secrets.key";
    private const string GcmPrefix = "gcm1:";
    private const string DpapiPrefix = "dpapi1:";
    private static readonly byte[] Purpose = "Hollowbrook.session"u8.ToArray();

    private readonly string _keyPath;
    private readonly EngineLog _log;
    private byte[]? _key;

    public SecretProtector(string dataFolder, EngineLog log)
    {
        _keyPath = Path.Combine(dataFolder, KeyFileName);
        _log = log;
    }

    public string Protect(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        if (secret.Length == 0) return "";
        var plain = Encoding.UTF8.GetBytes(secret);
        if (OperatingSystem.IsWindows())
            return DpapiPrefix + Convert.ToBase64String(ProtectedData.Protect(plain, Purpose, DataProtectionScope.CurrentUser));
        var nonce = RandomNumberGenerator.GetBytes(AesGcm.NonceByteSizes.MaxSize);
        var tag = new byte[AesGcm.TagByteSizes.MaxSize];
        var cipher = new byte[plain.Length];
        using (var gcm = new AesGcm(Key(), tag.Length)) gcm.Encrypt(nonce, plain, cipher, tag, Purpose);
        return GcmPrefix + Convert.ToBase64String([.. nonce, .. tag, .. cipher]);
    }

    /// <summary>The secret, or "" when <paramref name="stored"/> is empty or cannot be opened.</summary>
    public string Unprotect(string stored)
    {
        if (string.IsNullOrEmpty(stored)) return "";
        try
        {
            if (stored.StartsWith(DpapiPrefix, StringComparison.Ordinal) && OperatingSystem.IsWindows())
                return Encoding.UTF8.GetString(ProtectedData.Unprotect(Convert.FromBase64String(stored[DpapiPrefix.Length..]), Purpose, DataProtectionScope.CurrentUser));
            if (!stored.StartsWith(GcmPrefix, StringComparison.Ordinal)) return "";
            var bytes = Convert.FromBase64String(stored[GcmPrefix.Length..]);
            const int n = 12, t = 16;
            if (bytes.Length < n + t) return "";
            var plain = new byte[bytes.Length - n - t];
            using (var gcm = new AesGcm(Key(), t)) gcm.Decrypt(bytes.AsSpan(0, n), bytes.AsSpan(n + t), bytes.AsSpan(n, t), plain, Purpose);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            _log.Warning("Stored credentials could not be opened; the device will sign in again.");
            return "";
        }
    }

    private byte[] Key()
    {
        if (_key != null) return _key;
        if (File.Exists(_keyPath))
        {
            if (!OperatingSystem.IsWindows())
            {
                var mode = File.GetUnixFileMode(_keyPath);
                if ((mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
                {
                    File.SetUnixFileMode(_keyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    _log.Warning($"{KeyFileName} could be read by others; it is now readable by its owner only.");
                }
            }
            var existing = File.ReadAllBytes(_keyPath);
            if (existing.Length == 32) return _key = existing;
            _log.Warning($"{KeyFileName} is damaged; a new key is made and stored credentials are dropped.");
        }
        var key = RandomNumberGenerator.GetBytes(32);
        var temp = _keyPath + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        // Created owner-only, so the key is never readable by others, not even for a moment.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options))
        {
            f.Write(key);
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, _keyPath, overwrite: true);
        return _key = key;
    }
}
