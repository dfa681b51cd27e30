using Hearth.Async;
using Hearth.Scenes;

/// <summary>A chain of checkpoints walked one after another; each shows as the most urgent guidance target in turn.</summary>
public sealed class TutorialChecker : Behaviour
{
    public const int Priority = -1;
    public const int StartDelayMilliseconds = 500;
    public const string StartedLine = "tutorial started";
    public const string NextLine = "1 is over now 2";
    public const string FinishedLine = "finishtutorial";
    public const string EmptyLine = "Doesn't have any tutorials";

    /// <summary>Set in the scene: the checkpoints, in order.</summary>
    public List<Tutorial> tutorials = new();

    public int _tutorialCounter;

    private readonly CancellationTokenSource _life = new();

    protected override void Awake()
    {
        foreach (var t in tutorials) t.checker = this;
    }

    protected override void OnDestroy() => _life.Cancel();

    public void StartTutorial()
    {
        if (tutorials.Count == 0)
        {
            // A scene hook calls this; an empty chain is a fault of the scene, not a reason to throw there.
            World.Log.Error(EmptyLine);
            return;
        }
        Begin().Forget(World.Log, "Checkpoint chain");
    }

    private async Task Begin()
    {
        await World.Async.Delay(StartDelayMilliseconds, _life.Token);
        World.Log.Info(StartedLine);
        Register();
    }

    private void Register()
    {
        var current = tutorials[_tutorialCounter];
        current.SceneObject.SetActive(true);
        if (TutorialManager.HasInstance) TutorialManager.Instance.AddTarget(new FTUETarget(current.Transform, Name, Priority));
    }

    /// <summary>The current checkpoint was reached: on to the next, or the end of the chain.</summary>
    public void SetNextTarget()
    {
        // A checkpoint reached after the chain has ended changes nothing.
        if (_tutorialCounter < 0 || _tutorialCounter >= tutorials.Count) return;
        tutorials[_tutorialCounter].SceneObject.SetActive(false);
        if (TutorialManager.HasInstance) TutorialManager.Instance.EndFtue(Name);
        World.Log.Info(NextLine);
        _tutorialCounter++;
        if (_tutorialCounter < tutorials.Count)
        {
            Register();
            return;
        }
        EndTutorial();
        World.Log.Info(FinishedLine);
    }

    public void EndTutorial()
    {
        for (var i = tutorials.Count - 1; i >= 0; i--) World.Destroy(tutorials[i].SceneObject);
        World.Destroy(SceneObject);
    }
}
