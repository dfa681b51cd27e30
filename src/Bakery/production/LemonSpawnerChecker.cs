using System.Numerics;

/// <summary>The lemon field: its plot count is <see cref="DataModels.GameData.LemonSpawnerCount"/>.</summary>
public sealed class LemonSpawnerChecker : SpawnerChecker
{
    public override int GetCount() => Data.LemonSpawnerCount;

    public override void IncreaseCounter() => Data.LemonSpawnerCount++;

    protected override void SetCount(int count) => Data.LemonSpawnerCount = count;

    public override Vector3 GetOffset() => new(0, 0.1f, 0);
}
