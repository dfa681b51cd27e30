using System.Numerics;
using Hearth.Physics;
using Hearth.Scenes;
using NPCSystem;

namespace Bakery.Tests.Npc;

/// <summary>
/// The desk swells while the player or the cashier stands at it. However their steps in and out
/// overlap, it never grows past 1.15 times its own scale and is back at that scale once nobody is in.
/// </summary>
public class DeskTouchTests
{
    private static readonly Vector3 Inside = new(0, 0, 0);
    private static readonly Vector3 Away = new(20, 0, 0);

    /// <summary>A desk of a given scale with its trigger, and the player and the cashier as kinematic bodies.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameTestWorld T = new();
        public readonly Desk Desk;
        public readonly Transform Body;
        private readonly Dictionary<char, Rigidbody> _walkers = new();
        public float Largest;
        public float Smallest = float.MaxValue;

        public Rig(float builtScale)
        {
            var w = T.World;
            var model = w.CreateObject("Body");
            model.Transform.LocalScale = new Vector3(builtScale);
            Body = model.Transform;
            var area = w.CreateObject("Sell Area");
            area.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2), Center = new Vector3(0, 1, 0) });
            Desk = area.AddComponent(new Desk { body = Body });
            _walkers['P'] = Walker(w, Desk.PlayerTag);
            _walkers['W'] = Walker(w, Desk.WorkerTag);
            T.Host.StepFrames(2);
        }

        private static Rigidbody Walker(Hearth.World w, string tag)
        {
            var o = w.CreateObject(tag);
            o.Tag = tag;
            o.Transform.Position = Away;
            var body = o.AddComponent(new Rigidbody { IsKinematic = true });
            o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
            return body;
        }

        /// <summary>"P+" steps the player in, "W-" the cashier out; each is followed by <paramref name="frames"/> frames.</summary>
        public void Play(string steps, int frames)
        {
            foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                _walkers[step[0]].MovePosition(step[1] == '+' ? Inside : Away);
                for (var i = 0; i < frames; i++)
                {
                    T.Host.StepFrame();
                    Largest = MathF.Max(Largest, MathF.Max(Body.LocalScale.X, MathF.Max(Body.LocalScale.Y, Body.LocalScale.Z)));
                    Smallest = MathF.Min(Smallest, MathF.Min(Body.LocalScale.X, MathF.Min(Body.LocalScale.Y, Body.LocalScale.Z)));
                }
            }
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    // The cashier in, the player steps in and out around it, then the cashier leaves.
    [InlineData("W+ P+ P- W-", 30)]
    [InlineData("P+ W+ P- W-", 30)]
    [InlineData("P+ W+ W- P-", 30)]
    // Quick steps in and out while the swell is still under way (a frame or two of a 0.1 s tween).
    [InlineData("P+ P- P+ P- P+ P-", 1)]
    [InlineData("P+ P- P+ P- P+ P-", 3)]
    [InlineData("W+ P+ W- P- W+ W- P+ P- W+ P+ W- P-", 2)]
    // Each day the cashier stays while the player comes and goes, many times over.
    [InlineData("W+ P+ P- P+ P- P+ W- P- W+ P+ P- W- W+ P+ P- P+ P- W- W+ P+ W- P- W+ P+ P- W-", 4)]
    public void Overlapping_steps_never_swell_it_past_its_touch_size_and_leave_it_at_its_own(string steps, int frames)
    {
        foreach (var built in new[] { 1f, 0.8f })
        {
            using var rig = new Rig(built);
            Assert.Equal(new Vector3(built), rig.Desk.BuiltScale);
            // Played three times over: a desk that kept a little of each swell would be visibly bigger by now.
            for (var round = 0; round < 3; round++) rig.Play(steps, frames);
            rig.T.Host.StepSeconds(0.5);

            Assert.True(rig.Largest <= built * Desk.TouchScale + 1e-4f, $"swelled to {rig.Largest} from {built}");
            Assert.True(rig.Smallest >= built - 1e-4f, $"shrank to {rig.Smallest} from {built}");
            Assert.False(rig.Desk.IsPlayerAtDesk || rig.Desk.IsWorkerAtDesk);
            Assert.Equal(new Vector3(built), rig.Body.LocalScale);
        }
    }

    [Fact]
    public void It_is_swollen_while_anyone_is_in_and_back_at_its_size_when_switched_off_with_someone_inside()
    {
        using var rig = new Rig(1f);
        rig.Play("W+ P+ P-", 30);
        Assert.True(rig.Desk.IsWorkerAtDesk);
        Assert.Equal(new Vector3(Desk.TouchScale), rig.Body.LocalScale);

        // Switched off with the cashier inside: no exit comes, yet it does not stay swollen.
        rig.Desk.SceneObject.SetActive(false);
        rig.T.Host.StepSeconds(0.5);
        Assert.Equal(Vector3.One, rig.Body.LocalScale);
        // Back on with the cashier still there: a fresh entry swells it again, once.
        rig.Desk.SceneObject.SetActive(true);
        rig.T.Host.StepSeconds(0.5);
        Assert.True(rig.Desk.IsWorkerAtDesk);
        Assert.Equal(new Vector3(Desk.TouchScale), rig.Body.LocalScale);
        rig.Play("W-", 30);
        Assert.Equal(Vector3.One, rig.Body.LocalScale);
    }
}
