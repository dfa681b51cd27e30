/*
 * Checks the unlock chain that MachineOpener drives: which objects are shown and which unlock area
 * is on offer in a new game, after loading a save and after a purchase. Each test calls WithSave
 * before Chain, because activating the chain's root starts the opener and the machines, which set
 * themselves up from the saved state. The tests then open an object by event or by a direct call
 * and read the result from the saved flags, the active states and the object's scale.
 */
using Core;
using DataModels;
using Hearth.Scenes;
using Tinlark.Scripts.EventSystem;

namespace Bakery.Tests.Production;

public class MachineOpenerTests
{
    /// <summary>A chain of 28 bare unlocks, each with an unlock area, as the game scene lays them out.</summary>
    private static (MachineOpener Opener, List<OpenMachine> Machines) Chain(GameTestWorld t, Hearth.Particles.ParticleBurst? confetti = null)
    {
        t.World.CreateObject("Tutorial").AddComponent<TutorialManager>();
        var machines = new List<OpenMachine>();
        // Kept inactive until all machines and the opener are in place; otherwise the first
        // machines would start before the opener had its full list.
        var root = t.World.CreateObject("world", (SceneObject?)null, active: false);
        for (var i = 0; i < t.Data.ObjectDatas.Count; i++)
        {
            var o = t.World.CreateObject($"object {i}", root);
            // Objects stand 10 units apart along x, so object 9 is at x = 90, which the confetti
            // check relies on.
            o.Transform.Position = new System.Numerics.Vector3(i * 10f, 0, 0);
            var area = t.World.CreateObject("area", o, active: false);
            machines.Add(o.AddComponent(new OpenMachine { id = i, openArea = area, openBurst = confetti }));
        }
        // The list is in id order, so an object's position in it equals its id.
        var opener = new MachineOpener { saveObjects = machines.Select(m => m.SceneObject).ToList() };
        t.World.CreateObject("MachineOpener", root).AddComponent(opener);
        root.SetActive(true);
        return (opener, machines);
    }

    [Fact]
    public void A_new_game_offers_the_desk_and_hides_everything_else()
    {
        using var t = new GameTestWorld();
        t.WithSave();
        var (_, m) = Chain(t);
        Assert.True(m[0].SceneObject.ActiveSelf);
        Assert.True(m[0].openArea!.ActiveSelf);
        Assert.All(m.Skip(1), x => Assert.False(x.SceneObject.ActiveSelf));
        t.Host.StepSeconds(0.3);
        Assert.Equal("OpenArea", TutorialManager.Instance.ActiveTarget?._id);
    }

    [Fact]
    public void A_save_with_0_to_4_open_restores_them_and_offers_5()
    {
        using var t = new GameTestWorld();
        var data = GameRun.OpenedUpTo(4);
        t.WithSave(data);
        var (_, m) = Chain(t);
        // Opened objects, 0 to 4, stay visible but lose their unlock area, object 5 shows its
        // area, and the rest are hidden whole.
        Assert.All(m.Take(5), x => Assert.False(x.openArea!.ActiveSelf));
        Assert.True(m[5].openArea!.ActiveSelf);
        Assert.All(m.Skip(6), x => Assert.False(x.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Paying_opens_with_a_pop_notifies_waiters_and_offers_the_next()
    {
        using var t = new GameTestWorld();
        var data = GameRun.OpenedUpTo(8);
        t.WithSave(data);
        var confetti = t.World.CreateObject("Confetti").AddComponent(new Hearth.Particles.ParticleBurst { Count = 30 });
        var (opener, m) = Chain(t, confetti);
        t.Host.StepFrame();
        // Restoring the open objects throws nothing: only a purchase is celebrated.
        Assert.Equal(0, confetti.AliveCount);
        var notified = 0;
        var wheatField = new CountingSaveable(() => notified++);
        // The wheat field (id 2) waits for object 9.
        opener.TargetIDEvents[9].Clear();
        // The list was emptied first, so the counter is the sole listener and one purchase must
        // bring exactly one call.
        opener.TargetIDEvents[9].Add(wheatField.OnTargetDeviceOpen);

        EventManager.Instance.TriggerEvent("OnMachineOpen", 9);
        Assert.True(t.Data.ObjectDatas[9].isOpened);
        Assert.Equal(1, notified);
        Assert.False(m[9].openArea!.ActiveSelf);
        Assert.True(m[10].openArea!.ActiveSelf);
        // A quarter of a second in, the object is still shrunk to under a fifth of its size; the
        // spring up falls in the 30 frames sampled next.
        t.Host.StepSeconds(0.25);
        Assert.True(m[9].Transform.LocalScale.X < 0.2f);
        // The real thing springs up past its size in a burst of confetti over it, then settles.
        var biggest = 0f;
        for (var f = 0; f < 30; f++)
        {
            t.Host.StepFrame();
            biggest = MathF.Max(biggest, m[9].Transform.LocalScale.X);
            if (f == 0) Assert.Equal(30, confetti.AliveCount);
        }
        Assert.InRange(biggest, 1.15f, 1.4f);
        // Object 9 stands at x = 90, so the pieces must be within 5 units of it.
        Assert.All(confetti.Alive.ToArray(), p => Assert.InRange(p.Position.X, 85f, 95f));
        t.Host.StepSeconds(0.3);
        Assert.Equal(System.Numerics.Vector3.One, m[9].Transform.LocalScale);
        Assert.False(m[9].IsOpening);
    }

    [Fact]
    public void The_beet_field_hears_its_own_opening_three_times_and_the_last_opens_nothing_more()
    {
        using var t = new GameTestWorld();
        var data = GameRun.OpenedUpTo(26);
        t.WithSave(data);
        var (opener, m) = Chain(t);
        Assert.Equal(3, opener.TargetIDEvents[16].Count);
        Assert.True(m[27].openArea!.ActiveSelf);
        // 27 is the last id of the 28, so there is no next object to offer and no area may be left
        // on.
        opener.ActiveNextMachine(27);
        Assert.True(t.Data.ObjectDatas[27].isOpened);
        Assert.All(m, x => Assert.False(x.openArea!.ActiveSelf));
    }

    private sealed class CountingSaveable(Action onTarget)
    {
        public void OnTargetDeviceOpen() => onTarget();
    }
}
