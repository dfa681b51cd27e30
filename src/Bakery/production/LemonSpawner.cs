/*
 * Binds the shared plot loop to the lemon pool; items overshoot slightly and settle within half a
 * second.
 */
using Hearth.Scenes;
using Hearth.Tweening;
using ObjectPools;

namespace ObjectSpawnSystem;

/// <summary>A plot of lemon.</summary>
public sealed class LemonSpawner : Spawner<LemonPool>
{
    public const float GrowSeconds = 0.5f;

    public override void SpawnAnimation(Transform targetTra, Transform tra) => Grow(targetTra, tra, GrowSeconds, Ease.OutBack);
}
