/*
 * Checks how Singleton picks, creates, keeps and removes instances, and that process-wide values
 * don't leak from one world to the next. Plain leaves the flags unset, while Strict sets
 * DestroyOthers and Persist as it wakes, so the two show both policies. The instance and the flags
 * are static for each closed type, which is why the tests rely on a new GameTestWorld to clear
 * them.
 */
using Core;
using Tinlark.Scripts.Helper;

namespace Bakery.Tests.Core;

public class SingletonTests
{
    private sealed class Plain : Singleton<Plain>
    {
        public int Awakened;
        protected override void AwakeSingleton() => Awakened++;
    }

    private sealed class Strict : Singleton<Strict>
    {
        public int Awakened;
        /// <summary>
        /// The flags are set here and not before, so they take effect only once a first copy has
        /// woken. A copy that wakes later is then judged by them.
        /// </summary>
        protected override void AwakeSingleton()
        {
            Awakened++;
            DestroyOthers = true;
            Persist = true;
        }
    }

    [Fact]
    public void Two_copies_warn_once_and_resolve_to_the_first_and_both_wake_while_DestroyOthers_is_unset()
    {
        using var t = new GameTestWorld();
        var first = new Plain();
        var second = new Plain();
        // Both are in the scene before either wakes, as when a scene is built and switched on.
        var scene = t.World.CreateObject("scene", (Hearth.Scenes.SceneObject?)null, active: false);
        t.World.CreateObject("a", scene).AddComponent(first);
        t.World.CreateObject("b", scene).AddComponent(second);
        scene.SetActive(true);

        // This first access finds both copies and logs the warning. The message holds a literal
        // 'T', not the name of the class.
        Assert.Same(first, Plain.Instance);
        Assert.Single(t.Log.Messages(), m => m == "[Singleton] 2 instances of 'T'!");
        Assert.Equal(1, first.Awakened);
        Assert.Equal(1, second.Awakened);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_later_copy_is_destroyed_once_the_first_has_set_DestroyOthers_and_the_first_persists()
    {
        using var t = new GameTestWorld();
        var first = t.World.CreateObject("first").AddComponent<Strict>();
        t.Host.StepFrame();
        var second = t.World.CreateObject("second").AddComponent<Strict>();
        t.Host.StepFrame();

        Assert.Same(first, Strict.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(second.SceneObject.IsDestroyed); // only the component goes
        // The extra copy is removed before its AwakeSingleton runs, so code placed there never
        // runs for a rejected copy.
        Assert.Equal(0, second.Awakened);
        Assert.True(t.Log.Contains("[Singleton] Deleting extra 'T' instance attached to 'second'"));
        Assert.Same(t.World.Scenes.PersistentScene, first.SceneObject.Scene);
    }

    [Fact]
    public void Asking_with_none_in_the_scene_creates_one_that_survives_its_own_check()
    {
        using var t = new GameTestWorld();
        // Creating the instance wakes it, which sets DestroyOthers. The duplicate check must then
        // recognise the instance as itself and leave it alone.
        var made = Strict.Instance;
        Assert.Equal("T [Singleton]", made.SceneObject.Name);
        Assert.False(made.IsDestroyed);
        Assert.Equal(1, made.Awakened);
        Assert.Same(made, Strict.Instance);
        Assert.True(t.Log.Contains("[Singleton] An instance of 'T' is needed in the scene, so 'T [Singleton]' was created."));
    }

    [Fact]
    public void A_new_world_forgets_the_previous_instance_and_flags()
    {
        Strict firstRun;
        using (var t = new GameTestWorld()) firstRun = Strict.Instance;
        // Disposing a world leaves the static flag set. It is cleared when the next world is
        // created, as the following two lines show.
        Assert.True(Strict.DestroyOthers);
        using var t2 = new GameTestWorld();
        Assert.False(Strict.DestroyOthers);
        Assert.NotSame(firstRun, Strict.Instance);
    }
}

public class ProcessWideValueTests
{
    /// <summary>
    /// These counters and the flag are static, so values set in one world would otherwise show up
    /// in the next one in the same process.
    /// </summary>
    [Fact]
    public void A_new_world_starts_with_the_day_counters_and_the_moving_flag_cleared()
    {
        using (new GameTestWorld())
        {
            DataModels.StaticProporties.HappyCustomerCount = 3;
            DataModels.StaticProporties.DailyCashAmount = 12f;
            Movement.MovementProvider.isMoving = true;
        }
        // The first world is already disposed here, so the two never overlap.
        using var next = new GameTestWorld();
        Assert.Equal(0, DataModels.StaticProporties.HappyCustomerCount);
        Assert.Equal(0f, DataModels.StaticProporties.DailyCashAmount);
        Assert.False(Movement.MovementProvider.isMoving);
    }
}
