using DataModels;

namespace Core;

/// <summary>The tree to use from now on and how it was obtained.</summary>
/// <param name="KeptDamagedCopyPath">Full path of the unreadable save, kept aside for the player; null if none.</param>
/// <param name="BackupTime">When the backup that was restored had been written (local time); null unless restored.</param>
/// <param name="MendedCopyPath">Where the original was copied when single fields of it were mended; null if none were.</param>
/// <param name="Repaired">The tree in use differs from what was read (mended or brought in line with the world table).</param>
public sealed record SaveLoadResult(GameData Data, SaveLoadOutcome Outcome, string? KeptDamagedCopyPath,
    DateTime? BackupTime = null, string? MendedCopyPath = null, bool Repaired = false);
