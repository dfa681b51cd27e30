/*
 * Drives character models frame by frame in a headless world and reads the pose back from the limb
 * rotations. Each test spawns a character, sets Speed and Carry on its animator as gameplay would,
 * steps the host, and looks at where the limb tips point. xUnit creates a new instance per test,
 * so the world and its game thread scope are made in the constructor and released in Dispose.
 */
using System.Numerics;
using Bakery.Art;
using Hearth;
using Hearth.Animation;
using Hearth.Hosting;
using Hearth.Scenes;

namespace Bakery.Tests.Art;

public sealed class CharacterVisualTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RandomSeed = 3 });
    private readonly HeadlessHost _host;
    private readonly IDisposable _thread;

    public CharacterVisualTests()
    {
        _host = new HeadlessHost(_world);
        _thread = _world.EnterGameThread();
    }

    public void Dispose()
    {
        // The thread scope belongs to the world, so it is left before the world is disposed.
        _thread.Dispose();
        _world.Dispose();
    }

    private (CharacterVisual Visual, Animator Animator) Spawn(CharacterKind kind = CharacterKind.Baker)
    {
        // The animator is added after the model is created, so the visual has to cope with one
        // that arrives later. Tests steer the limbs only through this animator.
        var root = CharacterModels.Create(_world, kind);
        var animator = root.AddComponent(new Animator());
        return (root.GetComponent<CharacterVisual>()!, animator);
    }

    // Where the tip of a hanging limb points after its rotation.
    private static Vector3 Tip(Transform limb) => Vector3.Transform(-Vector3.UnitY, limb.LocalRotation);

    [Fact]
    public void Limbs_rest_when_still_and_swing_in_opposition_when_walking()
    {
        var (v, animator) = Spawn();
        _host.StepFrames(10);
        // Y is minus the cosine of the swing angle, so -0.999 allows about 2.6 degrees from
        // straight down.
        Assert.True(Tip(v.LeftLeg!).Y < -0.999f && Tip(v.RightArm!).Y < -0.999f, "limbs hang straight at rest");

        animator.SetFloat("Speed", 1f);
        var maxForward = 0f;
        for (var i = 0; i < 60; i++)
        {
            _host.StepFrame();
            var left = Tip(v.LeftLeg!).Z;
            var right = Tip(v.RightLeg!).Z;
            // Opposite legs mirror each other to three decimals in every frame, not just at the
            // ends of the stride. The arm check below compares signs only, with a little slack for
            // when both pass through zero.
            Assert.Equal(-left, right, 3);
            // The left leg goes with the right arm.
            Assert.True(left * Tip(v.RightArm!).Z >= -1e-4f);
            maxForward = MathF.Max(maxForward, MathF.Abs(left));
        }
        // 0.4 is the sine of about 24 degrees, so a barely visible shuffle would fail.
        Assert.True(maxForward > 0.4f, $"the stride reached only {maxForward}");

        animator.SetFloat("Speed", 0f);
        _host.StepFrames(60);
        Assert.True(Tip(v.LeftLeg!).Y < -0.99f, "legs settle again once stopped");
    }

    [Fact]
    public void Carrying_raises_both_arms_forward()
    {
        var (v, animator) = Spawn(CharacterKind.Farmer);
        animator.SetBool("Carry", true);
        animator.SetFloat("Speed", 1f);
        _host.StepFrames(40);
        // Speed is set as well, so this also proves that the walking swing does not pull the
        // carrying arms down.
        Assert.True(Tip(v.LeftArm!).Z > 0.9f, $"left arm points {Tip(v.LeftArm!)}");
        Assert.True(Tip(v.RightArm!).Z > 0.9f, $"right arm points {Tip(v.RightArm!)}");
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        for (var i = 0; i < 6; i++)
        {
            var (_, animator) = Spawn((CharacterKind)i);
            animator.SetFloat("Speed", 0.8f);
            animator.SetBool("Carry", i % 2 == 0);
        }
        // Warm-up frames let one-time allocations happen before the count starts. The 120 measured
        // frames must then add zero bytes on this thread, with half of the characters carrying.
        _host.StepFrames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
