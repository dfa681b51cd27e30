using System.Numerics;
using Bakery.Layout;
using Hearth.Physics;
using Movement;
using NPCSystem;
using static Bakery.Tests.Npc.CustomerSceneTests;

namespace Bakery.Tests.Scenes;

/// <summary>The baker round the cash desk, the pilot at the stick: corners and crowds never hold it up.</summary>
public class BakerAtTheDeskTests
{
    /// <summary>The desk's solid, its corners on the ground.</summary>
    private static (BoxCollider Solid, Vector3[] Corners) DeskSolid(Scene s)
    {
        var solid = s.Desk.Transform.Parent!.SceneObject.GetComponents<BoxCollider>().Single(c => !c.IsTrigger);
        var b = solid.Bounds;
        return (solid, [new(b.Min.X, 0, b.Max.Z), new(b.Max.X, 0, b.Max.Z), new(b.Max.X, 0, b.Min.Z), new(b.Min.X, 0, b.Min.Z)]);
    }

    private static Vector3 World(Vector3 layout) => layout * GameSceneBuilder.WorldScale;

    [Theory]
    // A corner of the desk (north-west, north-east, south-east, south-west), and whether the baker makes
    // for the sell spot behind the counter or the first queue place in front of it, the stick pushed
    // straight at it from a start in line with the corner's tip: diagonally into the corner.
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void Walking_diagonally_into_a_corner_of_the_desk_slides_past_it(int cornerIndex, bool toSellSpot)
    {
        using var s = new Scene(Shop(2, 1));
        CustomerController.IsSpawnCustomer = false;
        var player = s.Run.Game.World.FindObjectsOfType<PlayerMovement>().Single();
        var feet = player.GetComponent<Collider>()!;
        var (solid, corners) = DeskSolid(s);
        var corner = corners[cornerIndex];
        var target = World(toSellSpot ? GameLayout.DeskSellSpot : GameLayout.DeskQueue[0]);
        var dir = Vector3.Normalize(target - corner);
        var start = corner - dir * 4f;
        s.Pilot.GoTo(start);
        Assert.True(s.Run.Host.RunUntil(() => s.Pilot.HasArrived, 20), $"never got to the start, at {player.Transform.Position}");
        // Exactly in line with the corner's tip, at rest.
        player.GetComponent<Rigidbody>()!.MovePosition(start);
        s.Run.Host.StepSeconds(0.5);

        // Round the desk's end: a few units, a little over a second's walk. Balanced on the corner's tip, or
        // slid off it along the face the target lies behind, it would stand pressed against the desk.
        s.Pilot.GoStraightTo(target);
        var inside = false;
        var arrived = s.Run.Host.RunUntil(() =>
        {
            inside |= feet.Overlaps(solid);
            return s.Pilot.HasArrived;
        }, 2);
        Assert.True(arrived, $"held up at {player.Transform.Position} on the way to {target}");
        Assert.False(inside, "walked into the desk");
    }

    [Theory]
    // Out to the shop floor beside the stands, and to the door across the end of the line.
    [InlineData(-12f, -19f)]
    [InlineData(-25f, -25f)]
    public void With_a_full_queue_the_baker_walks_out_from_behind_the_counter_through_the_customers_who_step_aside(float x, float z)
    {
        using var s = new Scene(Shop(4, 1, 3));
        var w = s.Run.Game.World;
        var player = w.FindObjectsOfType<PlayerMovement>().Single();
        // The line fills while nobody serves.
        s.Pilot.GoTo(World(GameLayout.PlayerStart));
        Assert.True(s.Run.Host.RunUntil(() => Restock(s.Stands) && s.Desk.GetNpcQueue().Count >= 5, 240),
            $"customers {string.Join(", ", s.Out.Select(c => c.Stage))}");
        CustomerController.IsSpawnCustomer = false;
        // Settled on their places.
        s.Run.Host.StepSeconds(2);
        player.GetComponent<Rigidbody>()!.MovePosition(World(GameLayout.DeskSellSpot));
        s.Run.Host.StepSeconds(0.2);

        var target = new Vector3(x, 0, z);
        s.Pilot.GoTo(target);
        var closest = float.MaxValue;
        var arrived = s.Run.Host.RunUntil(() =>
        {
            foreach (var c in s.Out)
            {
                var d = c.Transform.Position - player.Transform.Position;
                closest = MathF.Min(closest, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
            }
            return s.Pilot.HasArrived;
        }, 4);
        Assert.True(arrived, $"held up at {player.Transform.Position} on the way to {target}");
        // Nobody stood in: the baker's body and a customer's keep (almost) their widths apart.
        Assert.True(closest > 0.8f + 0.6f - 0.25f, $"walked {closest:F2} from a customer's middle");

        // Those still waiting walk back to their places (one place up for each sale made meanwhile).
        s.Pilot.GoTo(World(GameLayout.PlayerStart));
        s.Run.Host.StepSeconds(3);
        var i = 0;
        foreach (var c in s.Desk.GetNpcQueue())
        {
            var place = s.Desk.transforms[Math.Min(i++, s.Desk.transforms.Count - 1)].Position;
            var d = c.Transform.Position - place;
            Assert.True(MathF.Sqrt(d.X * d.X + d.Z * d.Z) < NPCMovement.ArriveDistance, $"{c.Name} stands at {c.Transform.Position}, its place {place}");
        }
        Assert.True(i >= 3, $"only {i} still queued");
    }
}
