using System.Diagnostics;
using System.Numerics;
using Hearth.Hosting;
using Hearth.Navigation;
using Hearth.Physics;
using Hearth.Scenes;
using Hearth.Tweening;

namespace Hearth.Bench;

/// <summary>
/// A whole busy frame of the engine: walking agents with bodies (40 unless told otherwise), 150
/// triggers and 200 running tweens on the headless host. Prints, per crowd size, the mean frame
/// time and the bytes allocated per frame.
/// </summary>
public static class SceneBench
{
    private const int Frames = 3000;

    public static void Run(IReadOnlyList<int> agentCounts, int frames = Frames)
    {
        foreach (var n in agentCounts) Run(n, frames);
    }

    public static void Run(int agentCount, int frames)
    {
        using var world = new World(new WorldOptions { RandomSeed = 5 });
        var host = new HeadlessHost(world);
        var nav = NavigationSystem.Of(world);
        // HEARTH_BENCH_SEPARATION=0 shows what the crowd costs without separation.
        if (Environment.GetEnvironmentVariable("HEARTH_BENCH_SEPARATION") == "0") nav.SeparationStrength = 0f;
        // The floor grows with the crowd, so every size walks about as densely as 40 agents on 40 x 40.
        var half = 20f * MathF.Sqrt(Math.Max(1, agentCount) / 40f);
        nav.Grid = nav.CreateGrid(-half, -half, half, half);
        for (var i = 0; i < 6; i++)
            nav.Obstacles.Add(NavObstacle.Box(new Vector3(-12 + i * 5, 0, 0), new Vector2(1.2f, 3f), i * 15));

        for (var i = 0; i < 150; i++)
        {
            var t = world.CreateObject("trigger " + i);
            t.Transform.Position = new Vector3(-18 + (i % 15) * 2.5f, 0, -18 + (i / 15) * 3.8f);
            t.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.5f, 2f, 1.5f) });
        }

        var agents = new List<Walker>();
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(agentCount));
        for (var i = 0; i < agentCount; i++)
        {
            var a = world.CreateObject("agent " + i);
            a.Transform.Position = new Vector3(-half + 2 + (i % perRow) * (2 * half - 4) / perRow, 0, -half + 2 + (i / perRow) * (2 * half - 4) / perRow);
            a.AddComponent(new Rigidbody { IsKinematic = true });
            a.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.6f });
            a.AddComponent(new NavAgent { Speed = 4f });
            agents.Add(a.AddComponent(new Walker { Half = half - 2 }));
        }

        var tweens = world.Tweens();
        for (var i = 0; i < 200; i++)
        {
            var item = world.CreateObject("item " + i);
            item.Transform.Position = new Vector3(i % 20, 0, i / 20);
            if (i % 2 == 0) tweens.LocalJump(item.Transform, item.Transform.Position + Vector3.UnitY, 1.5f, 1, 0.5f).SetLoops(-1, LoopType.Yoyo);
            else tweens.Scale(item.Transform, 1.2f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        host.StepFrames(600); // warm-up: JIT, buffers at working size
        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.StepFrames(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        var enters = agents.Sum(a => a.Enters);
        Console.WriteLine($"scene: {agentCount} agents, 150 triggers, {tweens.ActiveCount} tweens; {enters} trigger enters over {frames} frames: " +
            $"{sw.Elapsed.TotalMilliseconds / frames:F4} ms per frame mean, {(double)bytes / frames:F1} bytes allocated per frame");
    }

    /// <summary>Walks to a new random point whenever it arrives.</summary>
    private sealed class Walker : Behaviour
    {
        private NavAgent _agent = null!;
        public int Enters;
        public float Half = 18f;

        protected override void Start()
        {
            _agent = GetComponent<NavAgent>()!;
            Pick();
        }

        protected override void Update()
        {
            if (_agent.RemainingDistance < 0.25f) Pick();
        }

        protected override void OnTriggerEnter(Collider other) => Enters++;

        // Walks stay local (within 9 m), so a bigger crowd on a bigger floor does the same work per agent.
        private void Pick()
        {
            var p = Transform.Position;
            var x = Math.Clamp(p.X + (World.Random.NextSingle() * 2 - 1) * 9f, -Half, Half);
            var z = Math.Clamp(p.Z + (World.Random.NextSingle() * 2 - 1) * 9f, -Half, Half);
            _agent.SetDestination(new Vector3(x, 0, z));
        }
    }
}
