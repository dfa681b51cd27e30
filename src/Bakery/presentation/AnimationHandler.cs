using Hearth.Async;
using Hearth.Scenes;

/// <summary>Plays a list of animations one after another, each starting once the previous one's task is done.</summary>
public sealed class AnimationHandler : Behaviour
{
    public List<AnimationCore> animations = new();
    public bool StartOnEnable = true;

    private CancellationTokenSource? _chain;

    protected override void OnEnable()
    {
        if (!StartOnEnable) return;
        resetAnimations();
        StartAnimations();
    }

    // A chain belongs to one activation: it stops when the handler goes inactive, so a re-activation
    // never runs two chains side by side.
    protected override void OnDisable() => StopChain();

    public void resetAnimations()
    {
        foreach (var a in animations) a.ResetAnimations();
    }

    /// <summary>Starts the chain again from the first animation (a chain already running is stopped).</summary>
    public void StartAnimations()
    {
        StopChain();
        _chain = new CancellationTokenSource();
        PlayAsync(_chain.Token).Forget(World.Log, ToString());
    }

    private async Task PlayAsync(CancellationToken ct)
    {
        foreach (var a in animations.ToArray())
        {
            // Awaited as it is: a cancellable wrapper would resume through the thread pool, off the frame loop.
            await a.Animation().ConfigureAwait(true);
            if (ct.IsCancellationRequested) return;
        }
    }

    private void StopChain()
    {
        if (_chain == null) return;
        _chain.Cancel();
        _chain.Dispose();
        _chain = null;
    }
}
