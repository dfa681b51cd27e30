/*
 * Checks when the hooks of a Behaviour run and in what order, as objects are created, activated,
 * disabled and destroyed, and how a frame divides its time. Recorder writes the name of each hook
 * it receives into a list, and the tests compare that list after stepping the host. Creation and
 * activation outside a frame call their hooks at once, while Start and the update hooks need a
 * frame.
 */
using Hearth.Scenes;

namespace Hearth.Tests.Scenes;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// A replaceable field, so that two recorders can write into one list and show their order
        /// relative to each other.
        /// </summary>
        public List<string> Calls = new();
        public string Id = "";
        public Action<Recorder>? OnUpdate;

        private void Add(string s) => Calls.Add(Id + s);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        /// <summary>
        /// The entry is written before the callback runs, so it is there even if the callback
        /// throws.
        /// </summary>
        protected internal override void Update() { Add("Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        using var t = new TestWorld();
        var r = t.World.CreateObject("a").AddComponent<Recorder>();
        // Both hooks have run by the time AddComponent returns; Start waits for the first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        // 1/50 s frame: exactly one fixed step.
        t.Host.StepFrame(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);

        r.Calls.Clear();
        // No frame is running, so the object is destroyed at once and nothing needs to be stepped.
        r.SceneObject.Destroy();
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls);
    }

    [Fact]
    public void Destroy_inside_a_frame_waits_for_its_end()
    {
        using var t = new TestWorld();
        var victim = t.World.CreateObject("victim").AddComponent<Recorder>();
        var killer = t.World.CreateObject("killer").AddComponent<Recorder>();
        // The call comes during Update. The victim still gets its LateUpdate in this frame, and
        // the destruction follows at the end.
        killer.OnUpdate = _ => victim.SceneObject.Destroy();
        t.Host.StepFrame();
        Assert.Contains("LateUpdate", victim.Calls);
        Assert.Equal("OnDestroy", victim.Calls[^1]);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.DoesNotContain(victim.SceneObject, t.World.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Start_runs_after_every_awake_of_the_frame()
    {
        using var t = new TestWorld();
        // The parent is inactive while the components are added, which holds back their hooks
        // until both recorders are set up.
        var parent = t.World.CreateObject("p", (SceneObject?)null, active: false);
        var a = parent.AddComponent(new Recorder { Id = "a." });
        var b = t.World.CreateObject("b", parent).AddComponent(new Recorder { Id = "b." });
        Assert.Empty(a.Calls); // created inactive: no Awake yet
        b.Calls = a.Calls;
        parent.SetActive(true);
        // Shorter than the fixed step of 0.02 s, so no FixedUpdate gets in among the expected
        // entries.
        t.Host.StepFrame(0.01f);
        // Activation goes parent first, with Awake and OnEnable together for each component. Both
        // Starts then come before the first Update.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, a.Calls.Take(8));
    }

    [Fact]
    public void Deactivating_a_subtree_disables_children_and_reactivating_enables_without_second_awake()
    {
        using var t = new TestWorld();
        var root = t.World.CreateObject("root");
        var child = t.World.CreateObject("child", root);
        var r = child.AddComponent<Recorder>();
        t.Host.StepFrame();
        r.Calls.Clear();

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Deactivating the root changes what the child inherits, not its own flag, so reactivating
        // the root is enough to bring it back.
        Assert.True(child.ActiveSelf);
        t.Host.StepFrame();
        Assert.Equal(new[] { "OnDisable" }, r.Calls);

        root.SetActive(true);
        t.Host.StepFrame();
        // Neither Awake nor Start runs a second time. FixedUpdate is left out because how often it
        // runs depends on the time gathered so far.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate" }, r.Calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void Disabled_component_is_awoken_but_not_enabled()
    {
        using var t = new TestWorld();
        var o = t.World.CreateObject("o", (SceneObject?)null, active: false);
        var r = o.AddComponent(new Recorder());
        // Set while the object is inactive, before any hook has run. Activation then calls Awake
        // but withholds OnEnable and Start.
        r.Enabled = false;
        o.SetActive(true);
        t.Host.StepFrame();
        Assert.Equal(new[] { "Awake" }, r.Calls);
        r.Enabled = true;
        t.Host.StepFrame();
        // Awake keeps its place from before; enabling adds OnEnable, and the next frame adds Start
        // ahead of the first Update.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void Hooks_may_create_and_destroy_objects_freely()
    {
        using var t = new TestWorld();
        var spawned = new List<Recorder>();
        var spawner = t.World.CreateObject("spawner").AddComponent<Recorder>();
        spawner.OnUpdate = s =>
        {
            spawned.Add(t.World.CreateObject("x").AddComponent<Recorder>());
            // The newest object is at ^1, so ^2 is the one made a frame earlier. Five frames thus
            // make five objects and destroy four.
            if (spawned.Count > 1) spawned[^2].SceneObject.Destroy();
        };
        t.Host.StepFrames(5);
        Assert.Equal(5, spawned.Count);
        Assert.All(spawned.Take(4), s => Assert.True(s.IsDestroyed));
        // A component added during Update gets its first Update the next frame, after Start.
        Assert.Equal(new[] { "Awake", "OnEnable" }, spawned[4].Calls);
        // Made in the fourth frame, it starts and updates in the fifth. It is destroyed by the
        // spawner during that frame's Update, yet still gets LateUpdate before OnDisable and
        // OnDestroy.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, spawned[3].Calls.Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void A_faulting_hook_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestWorld();
        var bad = t.World.CreateObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Created after the faulty one, so its Update shows that the exception did not cut the
        // frame short.
        var good = t.World.CreateObject("good").AddComponent<Recorder>();
        t.Host.StepFrame();
        Assert.Contains("Update", good.Calls);
        Assert.True(t.Log.Contains("boom"));
    }

    /// <summary>
    /// The fixed step is 0.02 s: 0.016 is too short for one, 0.05 holds two with 0.01 left over,
    /// and one second is cut to 0.1, which holds five.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(1.0f, 5)] // frame clamped to 0.1 s
    public void Fixed_steps_follow_the_accumulator(float frame, int expected)
    {
        using var t = new TestWorld();
        var r = t.World.CreateObject("a").AddComponent<Recorder>();
        t.Host.StepFrame(frame);
        Assert.Equal(expected, r.Calls.Count(c => c == "FixedUpdate"));
    }

    [Fact]
    public void Time_scale_scales_game_time_but_not_real_time()
    {
        using var t = new TestWorld();
        t.World.Time.TimeScale = 0.5f;
        // 60 default frames make one second of real time, which at half scale is 0.5 s of game
        // time.
        t.Host.StepFrames(60);
        Assert.Equal(0.5, t.World.Time.TimeAsDouble, 3);
        Assert.Equal(1.0, t.World.Time.RealTimeAsDouble, 3);
    }
}
