using System.Numerics;

/// <summary>The wheat field: its plot count is <see cref="DataModels.GameData.WheatSpawnerCount"/>.</summary>
public sealed class WheatSpawnerChecker : SpawnerChecker
{
    public override int GetCount() => Data.WheatSpawnerCount;

    public override void IncreaseCounter() => Data.WheatSpawnerCount++;

    protected override void SetCount(int count) => Data.WheatSpawnerCount = count;

    public override Vector3 GetOffset() => new(0, 0.1f, 0);
}
