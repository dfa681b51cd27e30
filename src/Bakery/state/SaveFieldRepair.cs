using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using DataModels;

namespace Core;

/// <summary>
/// Mends single top-level values of a save that would otherwise make the whole file unreadable (money as
/// "lots", null or 1e40) or that no game could have written (negative money), so one bad field never costs
/// the player the rest of their progress. A mended field takes the value a new game starts with.
/// </summary>
public static class SaveFieldRepair
{
    private static readonly string[] WholeNumbers =
        [nameof(GameData.money), nameof(GameData.WheatSpawnerCount), nameof(GameData.BeetSpawnerCount),
         nameof(GameData.LemonSpawnerCount), nameof(GameData.dayCount), nameof(GameData.workerStackCount)];

    private static readonly string[] Flags =
        [nameof(GameData.isDayNightTutorialFinished), nameof(GameData.IsFirstTaskCompleted)];

    /// <summary>
    /// The text with every top-level value of the wrong kind removed (so it reads as the new-game value), or
    /// null when nothing was wrong at that level or the text is not a JSON object at all.
    /// </summary>
    public static string? MendText(string json, Action<string> warn)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
        if (root == null)
            return null;

        var fresh = new GameData();
        bool mended = false;
        foreach (var name in WholeNumbers)
        {
            if (!root.TryGetPropertyValue(name, out var node) || IsInt(node))
                continue;
            root.Remove(name);
            warn($"save: {name} was {Shown(node)}, not a whole number; set to {DefaultOf(fresh, name)}");
            mended = true;
        }
        foreach (var name in Flags)
        {
            if (!root.TryGetPropertyValue(name, out var node) || node?.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
                continue;
            root.Remove(name);
            warn($"save: {name} was {Shown(node)}, not true or false; set to false");
            mended = true;
        }
        return mended ? root.ToJsonString() : null;
    }

    /// <summary>Puts values no game writes back to the new-game value; true if anything changed.</summary>
    public static bool MendValues(GameData data, Action<string> warn)
    {
        if (data.money >= 0)
            return false;
        warn($"save: money was {data.money.ToString(CultureInfo.InvariantCulture)}, below zero; set to 0");
        data.money = 0;
        return true;
    }

    private static bool IsInt(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<int>(out _);

    private static string Shown(JsonNode? node)
    {
        string text = node?.ToJsonString() ?? "null";
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    private static string DefaultOf(GameData fresh, string name) => name switch
    {
        nameof(GameData.workerStackCount) => fresh.workerStackCount.ToString(CultureInfo.InvariantCulture),
        _ => "0",
    };
}
