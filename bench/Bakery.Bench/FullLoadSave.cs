using Core;
using NPCSystem;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Bench;

/// <summary>The save the benches play: everything bought, every field plot, the stands stocked so customers come up to their cap.</summary>
internal static class FullLoadSave
{
    public static void Write(string dir)
    {
        var data = DefaultGameDataCreator.Create();
        foreach (var o in data.ObjectDatas)
        {
            o.isOpened = true;
            // A stand keeps what its slots hold.
            if (o.name != null && o.name.Contains(CustomerController.StandMark, StringComparison.Ordinal)) o.ProducedItemCount = 1000;
        }
        data.WheatSpawnerCount = 2;
        data.BeetSpawnerCount = 6;
        data.LemonSpawnerCount = 2;
        File.WriteAllText(Path.Combine(dir, SaveManager.SaveFileName), SaveJson.Serialize(data));
    }
}
