/*
 * Walks navigation agents over a small baked floor and checks their paths, movement and behaviour
 * among each other. Floor builds the grid and bakes the obstacles, Agent places a walker, and
 * WalkUntilArrived steps the world until that walker rests at its destination. Most checks run
 * after each frame, because an agent could cut through a wall and still end up in the right place.
 * The later tests cover separation, replanning, lazy baking and giving way to a physics body.
 */
using System.Numerics;
using Hearth.Navigation;
using Hearth.Scenes;

namespace Hearth.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Used both for the clearance baked into the grid and for the agents, so a walkable position
    /// has room for the whole body.
    /// </summary>
    private const float Radius = 0.3f;
    private const float Cell = 0.25f;

    // A wall across the middle of a 10 x 10 floor, from z = -3 to 3.
    private static readonly NavObstacle Wall = NavObstacle.Box(Vector3.Zero, new Vector2(0.25f, 3f));

    /// <summary>
    /// The obstacles are added after the grid exists, and one bake then marks the cells they block.
    /// </summary>
    private static NavigationSystem Floor(TestWorld tw, params NavObstacle[] obstacles)
    {
        var nav = NavigationSystem.Of(tw.World);
        nav.CreateGrid(-5, -5, 5, 5, Cell, Radius);
        foreach (var o in obstacles) nav.Obstacles.Add(o);
        nav.Rebake();
        return nav;
    }

    /// <summary>
    /// The position is set before the component is added, so the agent wakes up where it is meant
    /// to stand.
    /// </summary>
    private static NavAgent Agent(TestWorld tw, Vector3 at, float speed = 3f)
    {
        var obj = tw.World.CreateObject("walker");
        obj.Transform.Position = at;
        var agent = obj.AddComponent(new NavAgent { Speed = speed, Acceleration = 10f, Radius = Radius });
        return agent;
    }

    /// <summary>
    /// Measures on the floor plane only, since agents keep their own height while they walk.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>Steps until the agent has stood still at its destination for a few frames.</summary>
    private static void WalkUntilArrived(TestWorld tw, NavAgent agent, double maxSeconds, Action? eachFrame = null)
    {
        var still = 0;
        // The limit is in world time, so a slow machine does not fail the test, and an agent that
        // gets stuck ends in a message instead of an endless loop.
        var end = tw.World.Time.TimeAsDouble + maxSeconds;
        while (still < 5)
        {
            Assert.True(tw.World.Time.TimeAsDouble < end, $"not there after {maxSeconds} s: at {agent.Transform.Position}, remaining {agent.RemainingDistance}");
            tw.Host.StepFrame();
            eachFrame?.Invoke();
            // One moving frame sets the count back to 0, so five resting frames in a row are
            // needed; a short halt on the way does not pass as arrival.
            still = agent.Velocity == Vector3.Zero && agent.RemainingDistance <= agent.StoppingDistance + 1e-3f ? still + 1 : 0;
        }
    }

    [Fact]
    public void WalksAroundTheWallWithoutTouchingIt()
    {
        using var tw = new TestWorld();
        var nav = Floor(tw, Wall);
        var agent = Agent(tw, new Vector3(-3, 0.5f, 0.1f));
        var target = new Vector3(3, 0.5f, -0.2f);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // A straight path has two corners, its start and its end, so three or more prove a bend.
        Assert.True(agent.Corners.Count >= 3, "the path must bend around the wall");
        var closest = float.MaxValue;
        WalkUntilArrived(tw, agent, 10, () =>
        {
            var p = agent.Transform.Position;
            Assert.True(nav.Grid!.IsWalkable(p), $"entered a blocked cell at {p}");
            // Free cells keep the body clear of the wall up to half a cell's diagonal.
            Assert.False(Wall.Contains(p.X, p.Z, Radius - Cell * 0.71f), $"grazed the wall at {p}");
            // Keeps the smallest distance to the wall's line at x = 0, which shows afterwards that
            // the agent really crossed it.
            closest = MathF.Min(closest, MathF.Abs(p.X));
        });

        Assert.True(Flat(agent.Transform.Position, target) < 0.05f, $"stopped at {agent.Transform.Position}");
        Assert.Equal(0.5f, agent.Transform.Position.Y);
        Assert.True(agent.HasPath, "arriving keeps the destination");
        Assert.True(Flat(target, agent.Destination) < 1e-5f);
        Assert.True(closest < 0.1f, "it crossed the wall's line, around its end");
    }

    [Fact]
    public void UnwalkableTargetSnapsToTheNearestFreeSpot()
    {
        using var tw = new TestWorld();
        // The size is given as half extents, so the box covers x from 1.8 to 3.8.
        var box = NavObstacle.Box(new Vector3(2.8f, 0, 0), new Vector2(1, 1));
        var nav = Floor(tw, box);
        var agent = Agent(tw, new Vector3(-3, 0, 0));

        // Off the box's centre, towards the walker: the near side is the nearer one.
        var target = new Vector3(2.7f, 0, 0);
        Assert.True(agent.SetDestination(target));

        var snapped = agent.Destination;
        Assert.True(nav.Grid!.IsWalkable(snapped));
        // The near face is 0.9 from the target and the body needs another 0.3, so the closest free
        // spot is 1.2 away, or up to one cell more because of the grid's steps.
        Assert.InRange(Flat(snapped, target), 0.9f + Radius, 0.9f + Radius + Cell);
        Assert.True(snapped.X < 1.8f);
        WalkUntilArrived(tw, agent, 10, () => Assert.True(nav.Grid.IsWalkable(agent.Transform.Position)));
        Assert.True(Flat(agent.Transform.Position, snapped) < 0.05f);
    }

    [Fact]
    public void UnwalkableStartWalksOutFirst()
    {
        using var tw = new TestWorld();
        // This box covers x from -3.5 to -2.5, so the agent starts inside a blocked area.
        var nav = Floor(tw, NavObstacle.Box(new Vector3(-3, 0, 0), new Vector2(0.5f, 0.5f)));
        var agent = Agent(tw, new Vector3(-3, 0, 0.1f));

        Assert.True(agent.SetDestination(new Vector3(3, 0, 0)));
        // The path's first corner is already a free spot, so the agent leaves the obstacle before
        // following the rest.
        Assert.True(nav.Grid!.IsWalkable(agent.Corners[0]));
        WalkUntilArrived(tw, agent, 10);
        Assert.True(Flat(agent.Transform.Position, new Vector3(3, 0, 0)) < 0.05f);
    }

    [Fact]
    public void KeepsWalkingToItsLastDestination()
    {
        using var tw = new TestWorld();
        Floor(tw, Wall);
        var agent = Agent(tw, new Vector3(-3, 0, 0));
        var first = new Vector3(-3, 0, 4);
        var second = new Vector3(3, 0, -1);

        agent.SetDestination(first);
        tw.Host.StepSeconds(0.5);
        // Replaces the first destination in mid-walk; only the second one may count from here on.
        agent.SetDestination(second);
        tw.Host.StepSeconds(0.5);
        // Switching the object off and on again, or a rebake, does not cancel the walk.
        agent.SceneObject.SetActive(false);
        tw.Host.StepSeconds(0.5);
        agent.SceneObject.SetActive(true);
        NavigationSystem.Of(tw.World).Rebake();
        Assert.True(agent.HasPath);
        WalkUntilArrived(tw, agent, 10);
        Assert.True(Flat(agent.Transform.Position, second) < 0.05f);

        // Shoved away after arriving, it walks back.
        agent.Warp(new Vector3(1.5f, 0, -3.5f));
        Assert.True(agent.RemainingDistance > 1f);
        WalkUntilArrived(tw, agent, 10);
        Assert.True(Flat(agent.Transform.Position, second) < 0.05f);
    }

    [Fact]
    public void TurnsToFaceWhereItWalksAtItsAngularSpeed()
    {
        using var tw = new TestWorld();
        Floor(tw);
        // At speed 1 the 8 units take longer than the 1.5 s stepped below, so the agent is still
        // walking at each check.
        var agent = Agent(tw, new Vector3(-4, 0, 0), speed: 1f);
        agent.AngularSpeed = 90f;
        Assert.Equal(0f, agent.Transform.EulerAngles.Y, 3);

        agent.SetDestination(new Vector3(4, 0, 0));
        tw.Host.StepSeconds(0.5);
        // Yaw 0 faces along +z and the walk goes along +x, a quarter turn; at 90 degrees a second,
        // half a second covers about 45.
        Assert.InRange(agent.Transform.EulerAngles.Y, 43f, 46f);

        // The turn is complete after one second, and the rest of the time shows that it settles at
        // 90 without overshooting.
        tw.Host.StepSeconds(1);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 2);
        Assert.True(Vector3.Distance(Vector3.UnitY, agent.Transform.Up) < 1e-4f, "yaw only");
        Assert.Equal(1f, agent.Velocity.Length(), 3);
        Assert.True(agent.Velocity.X > 0.99f);
    }

    [Fact]
    public void RebakeWithoutTheWallShortensThePath()
    {
        using var tw = new TestWorld();
        var nav = Floor(tw, Wall);
        var agent = Agent(tw, new Vector3(-3, 0, 0));
        agent.SetDestination(new Vector3(3, 0, 0));
        var around = agent.RemainingDistance;

        Assert.True(nav.Obstacles.Remove(Wall));
        // The destination is not set again: the bake alone must make the agent plan anew.
        nav.Rebake();

        // Even a line touching the wall's corners measures 4.07 + 0.5 + 4.07 = 8.64, and the
        // clearance for the body lengthens it further.
        Assert.True(around > 9f, $"around the wall: {around}");
        Assert.Equal(6f, agent.RemainingDistance, 3);
        Assert.Equal(2, agent.Corners.Count);
    }

    [Fact]
    public void RemainingDistanceShrinksAlongThePath()
    {
        using var tw = new TestWorld();
        Floor(tw, Wall);
        var agent = Agent(tw, new Vector3(-3, 0, 0));
        agent.SetDestination(new Vector3(3, 0, 0));
        var previous = agent.RemainingDistance;
        var start = previous;

        WalkUntilArrived(tw, agent, 10, () =>
        {
            var now = agent.RemainingDistance;
            Assert.True(now <= previous + 1e-4f, $"grew from {previous} to {now}");
            // It covers the distance it says it does.
            Assert.Equal(previous - now, agent.Velocity.Length() * tw.Host.FrameDelta, 3);
            previous = now;
        });
        Assert.True(start > 9f);
        Assert.Equal(0f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void StopsWithinTheStoppingDistance()
    {
        using var tw = new TestWorld();
        Floor(tw);
        var agent = Agent(tw, new Vector3(-3, 0, 0));
        agent.StoppingDistance = 1f;
        agent.SetDestination(new Vector3(3, 0, 0));

        WalkUntilArrived(tw, agent, 10);

        // The agent halts inside the stopping distance, but no more than 0.05 early.
        Assert.InRange(agent.RemainingDistance, 0.95f, 1f);
    }

    [Fact]
    public void IsStoppedBrakesAndResetPathDropsTheDestination()
    {
        using var tw = new TestWorld();
        Floor(tw);
        var agent = Agent(tw, new Vector3(-4, 0, 0));
        agent.SetDestination(new Vector3(4, 0, 0));
        tw.Host.StepSeconds(1);

        agent.IsStopped = true;
        // Half a second is left for braking; after that the position must be exactly the same for
        // another half second.
        tw.Host.StepSeconds(0.5);
        var held = agent.Transform.Position;
        tw.Host.StepSeconds(0.5);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // IsStopped only holds the agent back and keeps the path, which is why clearing it below
        // is enough to walk on.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        tw.Host.StepSeconds(0.2);
        Assert.True(agent.Transform.Position.X > held.X);

        agent.ResetPath();
        // Taken right after ResetPath and compared later: unlike IsStopped, dropping the path
        // leaves no braking distance.
        var dropped = agent.Transform.Position;
        tw.Host.StepSeconds(0.5);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(dropped, agent.Transform.Position);
    }

    [Fact]
    public void WarpIntoAnObstacleLandsOnTheNearestFreeCell()
    {
        using var tw = new TestWorld();
        var nav = Floor(tw, Wall);
        var agent = Agent(tw, new Vector3(-3, 0, 0));

        Assert.True(agent.Warp(new Vector3(0.1f, 2, 1)));

        Assert.True(nav.Grid!.IsWalkable(agent.Transform.Position));
        // The wall's face is at x = 0.25 and the body needs 0.3 more, so the first free cell lies
        // just beyond 0.55, on the side the point was nearer to.
        Assert.InRange(agent.Transform.Position.X, 0.5f, 0.5f + Cell);
        Assert.Equal(2f, agent.Transform.Position.Y);
    }

    [Fact]
    public void SeparationPartsAgentsButNeverPushesIntoAnObstacle()
    {
        using var tw = new TestWorld();
        var nav = Floor(tw, Wall);
        // Crowd three agents against the wall's side; the one in the middle is pressed towards it.
        var a = Agent(tw, new Vector3(-0.65f, 0, 0));
        var b = Agent(tw, new Vector3(-0.7f, 0, 0.05f));
        var c = Agent(tw, new Vector3(-0.9f, 0, -0.05f));

        // The grid is checked in every frame, because an agent pushed into the wall and back out
        // again would look fine at the end.
        for (var i = 0; i < 180; i++)
        {
            tw.Host.StepFrame();
            foreach (var agent in new[] { a, b, c })
                Assert.True(nav.Grid!.IsWalkable(agent.Transform.Position), $"pushed into the wall at {agent.Transform.Position}");
        }

        // Two bodies touch at 0.6 between centres; 0.05 of overlap is tolerated.
        Assert.True(Flat(a.Transform.Position, b.Transform.Position) > 2 * Radius - 0.05f);
        Assert.True(Flat(b.Transform.Position, c.Transform.Position) > 2 * Radius - 0.05f);
        Assert.True(Flat(a.Transform.Position, c.Transform.Position) > 2 * Radius - 0.05f);
    }

    [Fact]
    public void SeparationReachesNeighboursInEveryCellAroundAnAgentAndAgentsOfDifferentSizes()
    {
        using var tw = new TestWorld();
        Floor(tw);
        // A tight clump straddling cell borders (cells are as wide as the largest agent), one big agent among them.
        var agents = new List<NavAgent>();
        // Five rows of five, 0.15 apart, from -0.3 to 0.3: far closer than the 0.6 at which two of
        // these agents just touch.
        for (var i = 0; i < 25; i++)
            agents.Add(Agent(tw, new Vector3(-0.3f + (i % 5) * 0.15f, 0, -0.3f + (i / 5) * 0.15f)));
        var big = Agent(tw, new Vector3(2.9f, 0, 0));
        big.Radius = 0.9f;
        var beside = Agent(tw, new Vector3(4.05f, 0, 0.1f));

        tw.Host.StepSeconds(4);

        var all = agents.Append(big).Append(beside).ToList();
        for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
            {
                // Uses each pair's own radii, so the big agent needs more room than the small
                // ones; a negative gap is an overlap.
                var gap = Flat(all[i].Transform.Position, all[j].Transform.Position) - (all[i].Radius + all[j].Radius);
                Assert.True(gap > -0.08f, $"agents {i} and {j} still overlap by {-gap}");
            }
    }

    [Fact]
    public void MovedByHandAcrossTheWallItReplansRatherThanWalkThrough()
    {
        using var tw = new TestWorld();
        var nav = Floor(tw, Wall);
        var agent = Agent(tw, new Vector3(-3, 0, 0));
        agent.SetDestination(new Vector3(3, 0, 0));
        tw.Host.StepSeconds(0.3);

        // Beside the wall on the far side: the way to the next corner now runs through the wall.
        agent.Transform.Position = new Vector3(1, 0, 0);
        WalkUntilArrived(tw, agent, 5, () => Assert.True(nav.Grid!.IsWalkable(agent.Transform.Position), $"walked into the wall at {agent.Transform.Position}"));

        Assert.True(Flat(agent.Transform.Position, new Vector3(3, 0, 0)) < 0.05f);
        // 0.3 s had passed before the move, and 2 units at speed 3 take about 0.7 s more. Going
        // back around the wall would be over 9 units and could not fit.
        Assert.True(tw.World.Time.Time < 1.5f, "it went straight on from where it was put");
    }

    [Fact]
    public void WithNoGridTheFloorIsOpen()
    {
        using var tw = new TestWorld();
        var agent = Agent(tw, new Vector3(0, 0, 0));

        // Without a grid there is nothing to search, and the destination is accepted as it is.
        Assert.True(agent.SetDestination(new Vector3(2, 0, 2)));
        WalkUntilArrived(tw, agent, 5);

        Assert.True(Flat(agent.Transform.Position, new Vector3(2, 0, 2)) < 0.05f);
        Assert.Same(NavigationSystem.Of(tw.World), tw.World.Services.Get<NavigationSystem>());
    }

    [Fact]
    public void AddedSourceIsBakedBeforeTheNextSearch()
    {
        using var tw = new TestWorld();
        var nav = Floor(tw);
        var fence = new NavObstacleSet();
        fence.Add(Wall);
        nav.AddObstacleSource(fence);
        // Adding a source only marks the grid as out of date; the bake waits until SetDestination
        // needs a path.
        Assert.True(nav.NeedsBake);

        var agent = Agent(tw, new Vector3(-3, 0, 0));
        agent.SetDestination(new Vector3(3, 0, 0));

        Assert.False(nav.NeedsBake);
        Assert.True(agent.RemainingDistance > 9f);
        Assert.False(nav.Grid!.IsWalkable(Vector3.Zero));
    }

    /// <summary>Sets its body's velocity every physics step, as a character's controller does.</summary>
    private sealed class Drive : Behaviour
    {
        public Vector3 Velocity;

        /// <summary>
        /// Written anew in each physics step, so a body that was slowed picks up its speed again,
        /// but ground it lost still shows in its final position.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Hearth.Physics.Rigidbody>()!.Velocity = Velocity;
    }

    [Fact]
    public void AgentsThatGiveWayStepAsideForAMovingBodyWalkBackAfterwardsAndNeverHoldItUp()
    {
        using var tw = new TestWorld();
        // 150 frames of 0.02 s make 3 s, and at speed 3 the body covers 9 units, from x = -4.5 to
        // 4.5.
        tw.Host.FrameDelta = 0.02f;
        // A wall along x at z = 2: the agent beside it has nowhere to step to.
        var nav = Floor(tw, NavObstacle.Box(new Vector3(0, 0, 2), new Vector2(4f, 0.25f)));
        var spots = new[] { new Vector3(-2, 0, 0), new Vector3(0, 0, 0.1f), new Vector3(2, 0, -0.1f) };
        var giving = spots.Select(p => Agent(tw, p)).ToList();
        foreach (var (a, p) in giving.Zip(spots))
        {
            a.GivesWay = true;
            // Each agent's destination is the spot it stands on, which gives it a place to return
            // to after stepping aside.
            a.SetDestination(p);
        }
        // The wall's face is at z = 1.75 and the body needs 0.3, so free ground ends near 1.45,
        // right behind this agent.
        var pinned = Agent(tw, new Vector3(1, 0, 1.4f));
        pinned.GivesWay = true;
        // Stands in the body's way without GivesWay set, to show that such an agent is not moved.
        var standing = Agent(tw, new Vector3(3.5f, 0, 0));
        Assert.True(nav.Grid!.IsWalkable(pinned.Transform.Position));

        var body = tw.World.CreateObject("walker");
        body.Transform.Position = new Vector3(-4.5f, 0, 0);
        body.AddComponent(new Hearth.Physics.Rigidbody { FreezeRotation = true });
        // A centre at half the height puts the bottom of the capsule at the object's origin, level
        // with the floor.
        body.AddComponent(new Hearth.Physics.CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var drive = body.AddComponent(new Drive { Velocity = new Vector3(3, 0, 0) });

        // Along z = 0 past the three, then through the one by the wall, just on its open side.
        for (var i = 0; i < 150; i++)
        {
            tw.Host.StepFrame();
            // The two radii add up to 0.7; coming up to 0.08 closer is tolerated while an agent is
            // still stepping aside.
            foreach (var a in giving)
                Assert.True(Flat(a.Transform.Position, body.Transform.Position) > 0.4f + Radius - 0.08f, $"stood in at {a.Transform.Position} by the body at {body.Transform.Position}");
            Assert.True(nav.Grid.IsWalkable(pinned.Transform.Position), $"pushed into the wall at {pinned.Transform.Position}");
        }
        Assert.Equal(4.5f, body.Transform.Position.X, 0.1f);
        drive.Velocity = new Vector3(-3, 0, 0);
        // Now only 0.1 beside the pinned agent's line and far inside the 0.7 at which the two
        // touch, so an overlap cannot be avoided.
        body.Transform.Position = new Vector3(4.5f, 0, 1.3f);
        tw.Host.StepSeconds(3);
        // The body was never held up; the one that could not step aside was passed through.
        Assert.Equal(-4.5f, body.Transform.Position.X, 0.1f);
        Assert.True(nav.Grid.IsWalkable(pinned.Transform.Position));
        // It may give a little, but has to stay near its spot instead of being carried along by
        // the body.
        Assert.True(Flat(pinned.Transform.Position, new Vector3(1, 0, 1.4f)) < 0.35f, $"shoved along to {pinned.Transform.Position}");

        // Time for the agents to walk back once the body has gone.
        tw.Host.StepSeconds(2);
        foreach (var (a, p) in giving.Zip(spots))
            Assert.True(Flat(a.Transform.Position, p) < 0.05f, $"not back: at {a.Transform.Position}, its spot {p}");
        // An agent that does not give way takes no notice.
        Assert.Equal(new Vector3(3.5f, 0, 0), standing.Transform.Position);
    }
}
