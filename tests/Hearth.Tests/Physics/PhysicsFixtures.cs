/*
 * Shared pieces for physics tests: behaviours that record trigger events or steer a body, and a
 * builder that fills a world with boxes, walkers and triggers. PhysicsScene.Busy puts the larger
 * scene together from Box and Walker and gives each walker a CircleDriver, which sets the body's
 * velocity on every fixed step. Positions and phases are computed from loop indices, with no
 * randomness, so the scene is set up the same way each time.
 */
using System.Numerics;
using Hearth.Physics;
using Hearth.Scenes;

namespace Hearth.Tests.Physics;

/// <summary>Writes down every trigger event its object receives.</summary>
internal sealed class TriggerLog : Behaviour
{
    public readonly List<string> Events = new();

    /// <summary>
    /// Entries keep the order in which events arrive. Each one builds a new string, so this log
    /// does not suit allocation tests.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}

/// <summary>Counts trigger events without allocating.</summary>
internal sealed class TriggerCounter : Behaviour
{
    public int Enters;
    public int Exits;

    protected internal override void OnTriggerEnter(Collider other) => Enters++;

    protected internal override void OnTriggerExit(Collider other) => Exits++;
}

/// <summary>Steers its body round a circle, as a character controller sets velocity every step.</summary>
internal sealed class CircleDriver : Behaviour
{
    public float Phase;
    public float Speed = 4f;
    public float AngularSpeed = 2f;
    private Rigidbody? _body;

    /// <summary>
    /// The Rigidbody must be on the object by the time this runs, because FixedUpdate uses the
    /// field without a null check.
    /// </summary>
    protected internal override void Awake() => _body = GetComponent<Rigidbody>();

    protected internal override void FixedUpdate()
    {
        // The angle comes from the fixed time, not from a running sum, so it gathers no error.
        // With speed 4 and 2 radians per second the circle has a radius of 4 / 2 = 2.
        var a = Phase + AngularSpeed * (float)World.Time.FixedTime;
        _body!.Velocity = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Speed;
    }
}

internal static class PhysicsScene
{
    public static SceneObject Box(World world, string name, Vector3 position, Vector3 size, float yaw = 0, bool trigger = false)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    /// <summary>A body with a capsule (or a sphere) collider on a child, as character prefabs are built.</summary>
    public static SceneObject Walker(World world, string name, Vector3 position, Vector3 velocity, bool capsule = true)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new Rigidbody { Velocity = velocity, FreezeRotation = true });
        var feet = world.CreateObject(name + " feet", o);
        // Both shapes rest on the walker's origin: the capsule's centre is at 1 with half its
        // height 1, the sphere's at 0.5 with radius 0.5.
        if (capsule) feet.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f, Center = new Vector3(0, 1, 0) });
        else feet.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0.5f, 0) });
        return o;
    }

    /// <summary>40 circling bodies, 150 static triggers and a walled, partly rotated arena.</summary>
    public static void Busy(World world, int bodies = 40, int triggers = 150)
    {
        const float half = 20f;
        Box(world, "north", new Vector3(0, 1, half), new Vector3(2 * half, 2, 1));
        Box(world, "south", new Vector3(0, 1, -half), new Vector3(2 * half, 2, 1));
        Box(world, "east", new Vector3(half, 1, 0), new Vector3(1, 2, 2 * half));
        Box(world, "west", new Vector3(-half, 1, 0), new Vector3(1, 2, 2 * half));
        // Counters run from X = -14 to 14, alternate between Z = 6 and -6, and each is turned 20
        // degrees further than the last.
        for (var i = 0; i < 8; i++)
            Box(world, "counter " + i, new Vector3(-14 + i * 4, 1, (i % 2 == 0 ? 1 : -1) * 6), new Vector3(3, 1, 0.8f), yaw: i * 20);
        for (var i = 0; i < triggers; i++)
        {
            // Fifteen to a row; the integer division picks the row. Trigger 17 is in column 2 of
            // row 1, at (-13, 0, -14.2).
            var p = new Vector3(-18 + (i % 15) * 2.5f, 0, -18 + (i / 15) * 3.8f);
            if (i % 3 == 0)
            {
                var s = world.CreateObject("zone " + i);
                s.Transform.Position = p;
                s.AddComponent(new SphereCollider { Radius = 0.8f, IsTrigger = true });
            }
            else
            {
                Box(world, "zone " + i, p, new Vector3(1.5f, 1, 1.5f), yaw: i * 7, trigger: true);
            }
        }
        for (var i = 0; i < bodies; i++)
        {
            // Eight to a row, so the default 40 bodies fill five rows. Even ones get a capsule and
            // odd ones a sphere.
            var w = Walker(world, "walker " + i, new Vector3(-16 + (i % 8) * 4.5f, 0, -16 + (i / 8) * 7f), Vector3.Zero, capsule: i % 2 == 0);
            // Different phases keep the walkers from all moving in step.
            w.AddComponent(new CircleDriver { Phase = i * 0.7f });
            if (i % 4 == 0)
            {
                // A pickup radius: a trigger carried by the body.
                var reach = world.CreateObject("reach " + i, w);
                // Sits on a child of the walker, so it travels with the body. With 40 bodies there
                // are 10 of these, on top of the static triggers.
                reach.AddComponent(new SphereCollider { Radius = 1.2f, IsTrigger = true });
            }
        }
    }
}
