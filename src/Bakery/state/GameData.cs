namespace DataModels;

/// <summary>
/// Root of the saved state. Field names are the save file's keys and their order is the key order,
/// so keep both as they are.
/// </summary>
public class GameData
{
    /// <summary>Version label of the data; written, never compared. A bare record has none.</summary>
    public string? fileVersion;

    /// <summary>The player's wallet in whole coins.</summary>
    public int money;

    /// <summary>The world objects; index = <see cref="ObjectData.id"/>.</summary>
    public List<ObjectData> ObjectDatas;

    /// <summary>The characters; index = <see cref="CharacterData.Id"/>.</summary>
    public List<CharacterData> charactersDatas;

    public int WheatSpawnerCount;
    public int BeetSpawnerCount;
    public int LemonSpawnerCount;
    public bool isDayNightTutorialFinished;
    public bool IsFirstTaskCompleted;

    /// <summary>Incremented each time a night starts.</summary>
    public int dayCount;

    /// <summary>Carried in the file; nothing reads it.</summary>
    public int workerStackCount;

    public GameData()
    {
        ObjectDatas = new List<ObjectData>();
        charactersDatas = new List<CharacterData>();
        workerStackCount = 3;
    }
}
