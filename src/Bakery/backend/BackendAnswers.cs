using System.Globalization;
using System.Text;

namespace Core;

/// <summary>
/// Limits on what the backend sends back. Its answers are small (a session's tokens, an account, the
/// ids of a batch of events), so a larger body is a fault of the server or of something posing as
/// it: it fails the request rather than filling the memory. And text from an answer that reaches
/// the log is made printable and short first, so a server sending garbage cannot garble the log.
/// </summary>
public static class BackendAnswers
{
    /// <summary>The largest answer body the client reads: far above a session, an account or the acks of a full batch.</summary>
    public const int MaxBodyBytes = 1 << 20;

    /// <summary>The largest health-check answer the poller reads (only its status counts).</summary>
    public const int MaxHealthBytes = 64 << 10;

    /// <summary>The most characters of backend text one log line carries.</summary>
    public const int MaxLoggedChars = 300;

    /// <summary>An HTTP client that fails a request whose answer is larger than <paramref name="maxBodyBytes"/>.</summary>
    public static HttpClient CappedClient(int maxBodyBytes, TimeSpan? timeout = null)
    {
        var client = new HttpClient { MaxResponseContentBufferSize = maxBodyBytes };
        if (timeout is { } t) client.Timeout = t;
        return client;
    }

    /// <summary>
    /// <paramref name="text"/> as one printable log line: control characters, lone surrogates and
    /// replacement characters escaped as <c>\uXXXX</c>, cut after <see cref="MaxLoggedChars"/>.
    /// </summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var clean = true;
        foreach (var c in text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD') { clean = false; break; }
        }
        if (clean && text.Length <= MaxLoggedChars) return text;
        var sb = new StringBuilder(Math.Min(text.Length, MaxLoggedChars) + 32);
        var i = 0;
        for (; i < text.Length && sb.Length < MaxLoggedChars; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD')
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else sb.Append(c);
        }
        if (i < text.Length) sb.Append("… (").Append((text.Length - i).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }
}
