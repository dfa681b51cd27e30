using DataModels;

namespace Core;

/// <summary>The tree to use from now on and how it was obtained.</summary>
/// <param name="KeptDamagedCopyPath">Full path of the unreadable save, kept aside for the player; null if none.</param>
public sealed record SaveLoadResult(GameData Data, SaveLoadOutcome Outcome, string? KeptDamagedCopyPath);
