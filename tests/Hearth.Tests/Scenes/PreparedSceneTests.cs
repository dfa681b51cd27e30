using System.Collections;
using Hearth.Scenes;

namespace Hearth.Tests.Scenes;

public class PreparedSceneTests
{
    private sealed class Waker : Behaviour
    {
        public List<string>? Woken;
        public bool SawSibling;
        protected internal override void Awake()
        {
            Woken!.Add(SceneObject.Name);
            SawSibling = World.FindObjectsOfType<Waker>().Count > 1;
        }
        protected internal override void OnDestroy() => Woken!.Add("destroyed " + SceneObject.Name);
    }

    // A root made active first, one made inactive and switched on later, children under both: the
    // parts split between them, so a scene built ahead wakes in the order an at-once build would.
    private static IEnumerator Parts(World w, List<string> woken, List<int> partsBuilt)
    {
        partsBuilt.Add(1);
        w.CreateObject("first").AddComponent(new Waker { Woken = woken });
        var late = w.CreateObject("late", (SceneObject?)null, active: false);
        late.AddComponent(new Waker { Woken = woken });
        yield return null;
        partsBuilt.Add(2);
        w.CreateObject("child of late", late).AddComponent(new Waker { Woken = woken });
        w.CreateObject("second").AddComponent(new Waker { Woken = woken });
        yield return null;
        partsBuilt.Add(3);
        late.SetActive(true);
        w.CreateObject("never on", (SceneObject?)null, active: false).AddComponent(new Waker { Woken = woken });
        w.CreateObject("third").AddComponent(new Waker { Woken = woken });
    }

    private static (TestWorld T, List<string> Woken, List<int> Parts) Setup()
    {
        var t = new TestWorld();
        var woken = new List<string>();
        var parts = new List<int>();
        t.World.Scenes.Register(0, "Loading", w => w.CreateObject("loading").AddComponent(new Waker { Woken = woken }));
        t.World.Scenes.Register(1, "Game", w => Parts(w, woken, parts));
        t.World.Scenes.LoadSceneNow(0);
        woken.Clear();
        return (t, woken, parts);
    }

    private static readonly string[] WakeOrder = ["first", "second", "late", "child of late", "third"];

    [Fact]
    public void A_prepared_scene_builds_a_part_a_frame_asleep_then_wakes_as_an_at_once_build_does()
    {
        var (t, woken, parts) = Setup();
        using var _ = t;
        t.World.Scenes.Prepare(1);
        t.Host.StepFrame();
        t.Host.StepFrame();
        Assert.Equal(new[] { 1, 2 }, parts);
        Assert.False(t.World.Scenes.IsPrepared);
        t.Host.StepFrame();
        Assert.True(t.World.Scenes.IsPrepared);
        t.Host.StepFrame();
        Assert.Equal(new[] { 1, 2, 3 }, parts);

        // Asleep: nothing woke, the world's searches see only the loading scene, which plays on.
        Assert.Empty(woken);
        Assert.Equal(0, t.World.Scenes.ActiveScene.BuildIndex);
        Assert.Single(t.World.FindObjectsOfType<Waker>());
        Assert.All(t.World.Scenes.PreparedScene!.Roots, r => Assert.False(r.ActiveInHierarchy));

        t.World.Scenes.LoadScene(1);
        t.Host.StepFrame();
        Assert.Equal(new[] { "destroyed loading" }.Concat(WakeOrder), woken);
        Assert.Equal(1, t.World.Scenes.ActiveScene.BuildIndex);
        Assert.Null(t.World.Scenes.PreparedScene);
        var wakers = t.World.FindObjectsOfType<Waker>(includeInactive: true);
        Assert.All(wakers.Where(w => w.SceneObject.Name != "never on"), w => Assert.True(w.SceneObject.ActiveInHierarchy));
        // Waking, the scene is the active one: the last to wake finds those that woke before it.
        Assert.True(wakers.Single(w => w.SceneObject.Name == "third").SawSibling);
        Assert.False(wakers.Single(w => w.SceneObject.Name == "never on").SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_scene_in_parts_wakes_the_same_loaded_at_once_or_loaded_before_its_parts_are_done()
    {
        foreach (var framesAhead in new[] { -1, 0, 1 })
        {
            var (t, woken, parts) = Setup();
            using var _ = t;
            if (framesAhead >= 0) t.World.Scenes.Prepare(1);
            for (var i = 0; i < framesAhead; i++) t.Host.StepFrame();
            if (framesAhead < 0) t.World.Scenes.LoadSceneNow(1);
            else
            {
                t.World.Scenes.LoadScene(1);
                t.Host.StepFrame();
            }
            Assert.Equal(new[] { 1, 2, 3 }, parts);
            Assert.Equal(new[] { "destroyed loading" }.Concat(WakeOrder), woken);
            Assert.Equal(new[] { "first", "late", "second", "never on", "third" }, t.World.Scenes.ActiveScene.Roots.Select(r => r.Name));
        }
    }

    [Fact]
    public void A_prepared_scene_that_is_not_the_one_loaded_is_dropped_without_waking()
    {
        var (t, woken, parts) = Setup();
        using var _ = t;
        t.World.Scenes.Prepare(1);
        t.Host.StepFrame();
        var prepared = t.World.Scenes.PreparedScene!.Roots.ToList();
        t.World.Scenes.LoadScene(0);
        t.Host.StepFrame();
        Assert.Equal(new[] { 1 }, parts);
        Assert.All(prepared, r => Assert.True(r.IsDestroyed));
        // Never woken, so never told of its end; the loading scene was rebuilt.
        Assert.Equal(new[] { "destroyed loading", "loading" }, woken);
        Assert.Null(t.World.Scenes.PreparedScene);

        // A world that ends with a scene half prepared lets it go too.
        t.World.Scenes.Prepare(1);
        t.Host.StepFrame();
        var half = t.World.Scenes.PreparedScene!.Roots.ToList();
        t.World.Dispose();
        Assert.All(half, r => Assert.True(r.IsDestroyed));
    }

    [Fact]
    public void An_object_of_a_sleeping_scene_made_persistent_wakes_at_once()
    {
        var (t, woken, _) = Setup();
        using var _t = t;
        t.World.Scenes.Register(2, "Keeps", w => Keeper(w, woken));
        t.World.Scenes.Prepare(2);
        t.Host.StepFrame();
        Assert.Equal(new[] { "kept" }, woken);
        Assert.Contains(t.World.Scenes.PersistentScene.Roots, r => r.Name == "kept");
    }

    private static IEnumerator Keeper(World w, List<string> woken)
    {
        var kept = w.CreateObject("kept");
        kept.AddComponent(new Waker { Woken = woken });
        w.MarkPersistent(kept);
        yield break;
    }
    /// <summary>
    /// A builder that looks up what its earlier parts made (the baker's own pad, say) finds it in the
    /// scene it is building, as an at-once build does, and never the loading screen it is built behind;
    /// code outside the build still finds only the scene that is playing.
    /// </summary>
    [Fact]
    public void A_builder_finds_what_its_own_scene_holds_while_the_scene_is_built_ahead()
    {
        var (t, woken, _) = Setup();
        using var _t = t;
        var found = new List<string>();
        t.World.Scenes.Register(3, "Finds", w => Finder(w, woken, found));
        t.World.Scenes.Prepare(3);
        t.Host.StepFrame();
        Assert.Equal(new[] { "loading" }, t.World.FindObjectsOfType<Waker>(includeInactive: true).Select(k => k.SceneObject.Name));
        t.Host.StepFrame();
        t.World.Scenes.LoadSceneNow(3);
        t.World.Scenes.Register(4, "Finds at once", w => Finder(w, woken, found));
        t.World.Scenes.LoadSceneNow(4);
        // Prepared, then at once: each time the part after the first saw the first part's object and nothing else.
        Assert.Equal(new[] { "made first", "made first" }, found);
    }

    private static IEnumerator Finder(World w, List<string> woken, List<string> found)
    {
        w.CreateObject("made first").AddComponent(new Waker { Woken = woken });
        yield return null;
        foreach (var k in w.FindObjectsOfType<Waker>(includeInactive: true)) found.Add(k.SceneObject.Name);
    }
}
