namespace Core;

/// <summary>How the save was obtained at start-up.</summary>
public enum SaveLoadOutcome
{
    /// <summary>No save existed: the built-in table was written and read back.</summary>
    Created,

    /// <summary>The save was read (and reconciled with the table).</summary>
    Loaded,

    /// <summary>The save could not be read; the backup of the last write was used instead.</summary>
    RestoredFromBackup,

    /// <summary>Neither the save nor its backup could be read; a copy was kept and the game starts over.</summary>
    StartedFresh,

    /// <summary>The save could be neither read nor written: the game runs on the built-in table and saves nothing.</summary>
    Unsaved,
}
