using Hearth.Async;

namespace NPCSystem;

/// <summary>One small piece of a character's work: walk somewhere, take items, hand them over.</summary>
public interface ITask
{
    /// <summary>Runs the task; every wait is on <paramref name="run"/>, and once it is cancelled the task ends quietly.</summary>
    ValueTask Execute(RunToken run);
}
