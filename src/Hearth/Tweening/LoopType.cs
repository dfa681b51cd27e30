namespace Hearth.Tweening;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again (a back-and-forth counts two loops).</summary>
    Yoyo,
    /// <summary>Carry on from the end, adding the start-to-end change once more each loop (sequences restart instead).</summary>
    Incremental,
}
