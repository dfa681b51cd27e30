using Nakama;
using Polly;

namespace Core;

/// <summary>
/// The backend client's HTTP transport with our retry policy around every request. The client's
/// own retry loop is switched off (it is told no failure is transient), so Polly alone decides.
/// Nothing is logged here: requests carry the server key and tokens.
/// </summary>
public sealed class RetryingHttpAdapter(IHttpAdapter inner, ResiliencePipeline pipeline) : IHttpAdapter
{
    public ILogger? Logger { get; set; }

    public TransientExceptionDelegate TransientExceptionDelegate { get; } = _ => false;

    public Task<string> SendAsync(string method, Uri uri, IDictionary<string, string> headers, byte[] body, int timeoutSec, CancellationToken? userCancelToken)
    {
        var ct = userCancelToken ?? CancellationToken.None;
        return pipeline.ExecuteAsync(async token => await inner.SendAsync(method, uri, headers, body, timeoutSec, token).ConfigureAwait(false), ct).AsTask();
    }
}
