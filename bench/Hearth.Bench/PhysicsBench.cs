/*
 * Builds a walled arena of static colliders, triggers and circling bodies, then measures it in two
 * ways. After a warm-up, whole host frames are timed, with their allocations and trigger enters;
 * then the physics step is called directly, without the host. Circler behaviours set the bodies'
 * velocities and keep the enter counts that Run reads before and after the timed frames. The arena
 * must be built before Run looks the circlers up.
 */
using System.Diagnostics;
using System.Numerics;
using Hearth.Hosting;
using Hearth.Physics;
using Hearth.Scenes;

namespace Hearth.Bench;

/// <summary>
/// A busy shop floor: 40 bodies circling through 150 static triggers inside a walled arena with
/// turned counters. Steps 2,000 fixed steps on the headless host and prints the cost of each.
/// </summary>
public static class PhysicsBench
{
    private const int Steps = 2000;

    public static void Run()
    {
        using var world = new World(new WorldOptions { RandomSeed = 1 });
        // Matches the 0.02 passed to physics.Step below, so both timings cover steps of the same
        // length.
        var host = new HeadlessHost(world, frameDelta: 0.02f);
        Build(world);
        var physics = PhysicsWorld.Of(world);
        var counters = world.FindObjectsOfType<Circler>();

        // Warm up the JIT and let every reused buffer reach its working size.
        host.StepFrames(400);

        long enters = 0;
        // Subtracts the warm-up's enters, and the loop after timing adds the new totals: 10 before
        // and 250 after leave 240.
        foreach (var c in counters) enters -= c.Enters;
        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.StepFrames(Steps);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        foreach (var c in counters) enters += c.Enters;

        // The world's fixed step alone, without the rest of the frame.
        var physicsOnly = Stopwatch.StartNew();
        for (var i = 0; i < Steps; i++) physics.Step(0.02f);
        physicsOnly.Stop();

        // The pair count is read after the extra direct steps, whereas the enters were summed
        // before them.
        Console.WriteLine($"physics: {physics.BodyCount} bodies, {physics.ColliderCount} colliders, {physics.PairCount} open pairs, {enters} trigger enters over {Steps} steps");
        Console.WriteLine($"physics: frame with one fixed step {sw.Elapsed.TotalMilliseconds / Steps:F4} ms mean, physics step alone {physicsOnly.Elapsed.TotalMilliseconds / Steps:F4} ms mean");
        Console.WriteLine($"physics: {(double)bytes / Steps:F1} bytes allocated per step");
    }

    /// <summary>
    /// Only the walkers get a Rigidbody; walls, counters and zones are colliders without one.
    /// </summary>
    private static void Build(World world)
    {
        const float half = 20f;
        Box(world, "north", new Vector3(0, 1, half), new Vector3(2 * half, 2, 1), 0, false);
        Box(world, "south", new Vector3(0, 1, -half), new Vector3(2 * half, 2, 1), 0, false);
        Box(world, "east", new Vector3(half, 1, 0), new Vector3(1, 2, 2 * half), 0, false);
        Box(world, "west", new Vector3(-half, 1, 0), new Vector3(1, 2, 2 * half), 0, false);
        // Counters run from x -14 to 14, alternating between z 6 and -6, each turned 20 further
        // than the last.
        for (var i = 0; i < 8; i++)
            Box(world, "counter " + i, new Vector3(-14 + i * 4, 1, (i % 2 == 0 ? 1 : -1) * 6), new Vector3(3, 1, 0.8f), i * 20, false);
        for (var i = 0; i < 150; i++)
        {
            // Fifteen columns by ten rows; i / 15 is whole-number division. Zone 31 is column 1,
            // row 2, at x -15.5, z -10.4.
            var p = new Vector3(-18 + (i % 15) * 2.5f, 0, -18 + (i / 15) * 3.8f);
            // Gives 50 spheres and 100 turned boxes, so both shapes are exercised.
            if (i % 3 == 0)
            {
                var s = world.CreateObject("zone " + i);
                s.Transform.Position = p;
                s.AddComponent(new SphereCollider { Radius = 0.8f, IsTrigger = true });
            }
            else
            {
                Box(world, "zone " + i, p, new Vector3(1.5f, 1, 1.5f), i * 7, true);
            }
        }
        for (var i = 0; i < 40; i++)
        {
            var o = world.CreateObject("walker " + i);
            // Eight columns by five rows, from x -16 to 15.5 and z -16 to 12, which keeps the
            // starting points inside the walls.
            o.Transform.Position = new Vector3(-16 + (i % 8) * 4.5f, 0, -16 + (i / 8) * 7f);
            // Added before the Circler, whose Awake looks for it on the same object.
            o.AddComponent(new Rigidbody { FreezeRotation = true });
            o.AddComponent(new Circler { Phase = i * 0.7f });
            // The solid collider sits on a child object while the body is on the parent, with
            // capsules and spheres taking turns.
            var feet = world.CreateObject("feet " + i, o);
            if (i % 2 == 0) feet.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f, Center = new Vector3(0, 1, 0) });
            else feet.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0.5f, 0) });
            // Ten of the 40 walkers also carry a wider trigger that moves with them.
            if (i % 4 == 0)
            {
                var reach = world.CreateObject("reach " + i, o);
                reach.AddComponent(new SphereCollider { Radius = 1.2f, IsTrigger = true });
            }
        }
    }

    private static void Box(World world, string name, Vector3 position, Vector3 size, float yaw, bool trigger)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    /// <summary>Steers its body round a circle and counts the triggers it crosses.</summary>
    private sealed class Circler : Behaviour
    {
        public float Phase;
        public int Enters;
        private Rigidbody? _body;

        protected override void Awake() => _body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            // The heading turns 2 radians a second at speed 4, so an unhindered body follows a
            // circle of radius 2 in about 3.14 s, or 157 steps. Phase starts each walker at a
            // different heading.
            var a = Phase + 2f * (float)World.Time.FixedTime;
            // Overwrites the whole velocity at each fixed step, so a collision deflects a walker
            // only until the next one.
            _body!.Velocity = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 4f;
        }

        protected override void OnTriggerEnter(Collider other) => Enters++;
    }
}
