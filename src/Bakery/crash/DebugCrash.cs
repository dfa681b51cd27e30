using Hearth.Scenes;

namespace Bakery.Crash;

/// <summary>
/// A hidden debug option (--debug-crash game|background): some seconds into the bakery, throws a
/// fault nobody handles, on the game thread or on a background task, so the crash path can be
/// tried for real.
/// </summary>
public sealed class DebugCrash : Behaviour
{
    public const string GameThread = "game";
    public const string Background = "background";
    public const string Message = "Debug crash asked for on the command line";

    /// <summary>Game seconds after the bakery opens.</summary>
    public float delaySeconds = 3f;

    public string where = GameThread;

    private double _at = double.NaN;

    protected override void Update()
    {
        if (World.Scenes.ActiveScene.BuildIndex != GameScenes.Game) return;
        if (double.IsNaN(_at)) _at = World.Time.TimeAsDouble + delaySeconds;
        if (World.Time.TimeAsDouble < _at) return;
        Enabled = false;
        if (where == Background)
            World.Crashes.Watch(Task.Run(static () => throw new DebugCrashException(Message + " (background task).")), "a background task");
        else
            // Posted as a continuation with nothing to catch it, as a faulting async void would be.
            World.Async.Context.Post(static _ => throw new DebugCrashException(Message + " (game thread)."), null);
    }
}

public sealed class DebugCrashException(string message) : Exception(message);
