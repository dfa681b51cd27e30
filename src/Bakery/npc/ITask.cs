namespace NPCSystem;

/// <summary>One small piece of a character's work: walk somewhere, take items, hand them over.</summary>
public interface ITask
{
    /// <summary>Runs the task; every wait uses the source's token.</summary>
    ValueTask Execute(CancellationTokenSource cancellationToken);
}
