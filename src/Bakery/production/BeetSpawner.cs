/*
 * Binds the shared plot loop to the beet pool and grows items in with an elastic overshoot.
 */
using Hearth.Scenes;
using Hearth.Tweening;
using ObjectPools;

namespace ObjectSpawnSystem;

/// <summary>A plot of beet.</summary>
public sealed class BeetSpawner : Spawner<BeetPool>
{
    public const float GrowSeconds = 1f;

    public override void SpawnAnimation(Transform targetTra, Transform tra) => Grow(targetTra, tra, GrowSeconds, Ease.OutElastic);
}
