namespace Hearth.Async;

/// <summary>
/// One run of a <see cref="RunCancellation"/>: cancelled once that run is, for good. The default
/// token never cancels.
/// </summary>
public readonly struct RunToken
{
    private readonly RunCancellation? _source;
    private readonly int _run;

    internal RunToken(RunCancellation source, int run)
    {
        _source = source;
        _run = run;
    }

    /// <summary>A token that never cancels.</summary>
    public static RunToken None => default;

    public bool CanBeCanceled => _source != null;

    public bool IsCancellationRequested => _source != null && _source.IsCancelled(_run);

    internal RunCancellation? Source => _source;

    /// <summary>For code that ends with an error: throws <see cref="OperationCanceledException"/> once the run is cancelled.</summary>
    public void ThrowIfCancellationRequested()
    {
        if (IsCancellationRequested) throw new OperationCanceledException("The run was cancelled.");
    }
}
