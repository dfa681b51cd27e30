using System.Numerics;

/// <summary>The beet field: its plot count is <see cref="DataModels.GameData.BeetSpawnerCount"/>.</summary>
public sealed class BeetSpawnerChecker : SpawnerChecker
{
    public override int GetCount() => Data.BeetSpawnerCount;

    public override void IncreaseCounter() => Data.BeetSpawnerCount++;

    protected override void SetCount(int count) => Data.BeetSpawnerCount = count;

    public override Vector3 GetOffset() => new(0, 0.5f, 0);
}
