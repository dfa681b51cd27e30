using Core;
using Areas;
using DataModels;
using Movement;
using MoneySystem;

namespace Bakery.Tests.Areas;

/// <summary>
/// Paying and filling keep their pace at any frame rate: a frame's overshoot past a step's deadline
/// does not push the next step back.
/// </summary>
public class FrameRatePaceTests
{
    private const int SpongeStation = 4; // price 20

    private sealed class RecordIdle : IdleArea<TriggerHandler>
    {
        public int Completions;

        public override Task OnComplete()
        {
            Completions++;
            return Task.CompletedTask;
        }

        public override void ResetData() { }
    }

    public static TheoryData<float> FrameRates => new() { 30f, 60f, 100f, 144f };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Twenty_portions_of_fifty_ms_take_under_a_second_at_any_frame_rate(float fps)
    {
        using var rig = new AreaRig(d => d.money = 0);
        rig.T.Host.FrameDelta = 1f / fps;
        MoneyManager.coin = 50f;
        var area = rig.Area(SpongeStation);
        MovementProvider.isMoving = false;
        var entered = rig.T.World.Time.TimeAsDouble;
        area.OnEnter(); // the first portion is paid at once
        Assert.True(rig.T.Host.RunUntil(() => area.Completions == 1, 5));
        var took = rig.T.World.Time.TimeAsDouble - entered;
        // The 20th portion is due 19 steps later and paid by the first frame at or after it.
        Assert.InRange(took, 0.95 - 1e-6, 0.95 + 1.0 / fps + 1e-6);
        Assert.Equal(30f, MoneyManager.coin, 3);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_pile_gives_one_bundle_every_25_ms_in_the_real_bakery_at_any_frame_rate(float fps)
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        data.ObjectDatas[0].isOpened = true; // the desk, and its pile
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        run.Host.FrameDelta = 1f / fps;
        var w = run.Game.World;
        var money = MoneyManager.Instance;
        var pile = w.FindObjectsOfType<MoneyAnimator>().Single();
        const int bundles = 20;
        money.CreateMoney(bundles, pile.Transform.Position);
        Assert.True(run.Host.RunUntil(() => money.MoneyStackCount == bundles, 5));
        w.FindObjectsOfType<StackSystem.PlayerStack>().Single().GetComponent<Pilot>()!.GoTo(pile.Transform.Position);
        Assert.True(run.Host.RunUntil(() => money.MoneyStackCount < bundles, 20), "the player never reached the pile");
        var first = w.Time.TimeAsDouble;
        Assert.True(run.Host.RunUntil(() => money.MoneyStackCount == 0, 5));
        var took = w.Time.TimeAsDouble - first;
        // The last bundle goes 19 gaps after the first, seen by the first frame at or after it.
        Assert.InRange(took, 19 * 0.025 - 1e-6, 19 * 0.025 + 1.0 / fps + 1e-6);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void An_idle_area_of_three_seconds_fills_in_three_seconds_at_any_frame_rate(float fps)
    {
        using var rig = new AreaRig();
        rig.T.Host.FrameDelta = 1f / fps;
        var o = rig.T.World.CreateObject("Idle", (Hearth.Scenes.SceneObject?)null, active: false);
        o.AddComponent<TriggerHandler>();
        var area = o.AddComponent(new RecordIdle { time = 3f, interactCount = 30 });
        o.SetActive(true);
        rig.Steps(2);
        MovementProvider.isMoving = false;
        var entered = rig.T.World.Time.TimeAsDouble;
        area.OnEnter(); // step 1 at once, step 30 after 29 steps of 100 ms
        Assert.True(rig.T.Host.RunUntil(() => area.Completions == 1, 10));
        var took = rig.T.World.Time.TimeAsDouble - entered;
        Assert.InRange(took, 2.9 - 1e-6, 2.9 + 1.0 / fps + 1e-6);
    }
}
