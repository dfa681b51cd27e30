/*
 * Guards the tween system against garbage: one test steps many running tweens, the other starts
 * new ones from the pool. Both warm up first, then compare the bytes allocated on the current
 * thread before and after the measured work.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.Tweening;

namespace Hearth.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Stepping_two_hundred_tweens_allocates_nothing()
    {
        using var tw = new TestWorld();
        var tweens = tw.World.Tweens();
        var value = 0f;
        var swatch = new Swatch();
        // Each pass starts ten top-level tweens that loop forever, giving 200 in all. A sequence
        // counts once, and the tweens nested in it are not counted.
        for (var i = 0; i < 20; i++)
        {
            var t = tw.World.CreateObject($"o{i}").Transform;
            var child = tw.World.CreateObject($"c{i}", t.SceneObject).Transform;
            var owner = t.SceneObject;
            tweens.Move(t, new Vector3(i, 0, 1), 0.7f).SetLoops(-1, LoopType.Yoyo).SetOwner(owner);
            tweens.LocalMove(child, Vector3.One, 0.3f).SetLoops(-1, LoopType.Incremental);
            tweens.Jump(child, new Vector3(1, 0, 2), 1f, 2, 0.4f).SetLoops(-1, LoopType.Yoyo);
            tweens.Scale(t, 2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic);
            tweens.Rotate(t, new Vector3(0, 350, 0), 0.6f).SetLoops(-1, LoopType.Incremental);
            tweens.LocalRotate(child, new Vector3(0, 720, 0), 0.6f, RotateMode.FastBeyond360).SetLoops(-1).SetUpdate(true);
            tweens.ShakeScale(child, 0.5f, 0.3f).SetLoops(-1);
            tweens.Color(swatch, Color.Red, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutFlash);
            tweens.To(() => value, x => value = x, 5f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutBounce);
            tweens.Sequence()
                .Append(tweens.LocalMove(t, Vector3.UnitX, 0.2f))
                .AppendCallback(() => { })
                .Join(tweens.Fade(swatch, 0f, 0.1f))
                .AppendInterval(0.1f)
                .SetLoops(-1, LoopType.Yoyo);
        }
        Assert.Equal(200, tweens.ActiveCount);

        // First-time costs, such as starting each tween and growing lists, must fall outside the
        // measurement.
        tw.Host.StepFrames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        tw.Host.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(200, tweens.ActiveCount);
    }

    [Fact]
    public void Making_tweens_reuses_the_pool()
    {
        using var tw = new TestWorld();
        var tweens = tw.World.Tweens();
        var t = tw.World.CreateObject("o").Transform;
        // The first round makes 50 tweens; the later rounds must take those back from the pool,
        // which is why Made still reads 50 further down.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 50; i++) tweens.Move(t, Vector3.One, 0.05f);
            tw.Host.StepFrames(5);
        }
        Assert.Equal(50, tweens.PooledCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) tweens.Move(t, Vector3.One, 0.05f).SetEase(Ease.Linear).SetDelay(0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, tweens.Made);

        // A pool filled ahead (as a scene does while it loads) serves a bigger crowd without making any.
        tw.Host.StepFrames(10);
        // Prewarm takes the wanted pool size, not an amount to add: 50 are there already, so 70
        // join them.
        tweens.Prewarm(120);
        Assert.Equal(120, tweens.PooledCount);
        for (var i = 0; i < 120; i++) tweens.Move(t, Vector3.One, 0.05f);
        // Made stays at 50, so tweens added by Prewarm are not part of this count.
        Assert.Equal(50, tweens.Made);
        Assert.Equal(0, tweens.PooledCount);
    }

    private sealed class Swatch : IColorTarget, IAlphaTarget
    {
        public Color Color { get; set; }
        public float Alpha { get; set; }
    }
}
