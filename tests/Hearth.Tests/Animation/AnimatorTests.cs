/*
 * Covers the Animator component in three areas: name hashing, parameters and state playback. The
 * hash ties them together, since a value set by name must be found by hash and the reverse. State
 * time advances as the host steps the world, so the playback test plays a state, sets the speed,
 * steps and then reads.
 */
using Hearth.Animation;

namespace Hearth.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The expected values are above int.MaxValue as unsigned numbers, so unchecked keeps their 32
    /// bits and lets them wrap to negative ints.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)2166136261u))]
    [InlineData("a", unchecked((int)0xe40c292cu))]
    [InlineData("foobar", unchecked((int)0xbf9cf968u))]
    public void HashIsFnv1a(string name, int expected) => Assert.Equal(expected, Animator.StringToHash(name));

    [Fact]
    public void HashIsStableAndTellsNamesApart()
    {
        Assert.Equal(Animator.StringToHash("Speed"), Animator.StringToHash("Speed"));
        Assert.NotEqual(Animator.StringToHash("Speed"), Animator.StringToHash("speed"));
        // Non-ASCII names hash their UTF-8 bytes.
        Assert.Equal(unchecked((int)0x1e9de8c1u), Animator.StringToHash("é"));
    }

    [Fact]
    public void ParametersByNameOrHashAndDefaults()
    {
        using var tw = new TestWorld();
        var animator = tw.World.CreateObject("baker").AddComponent<Animator>();
        var carrying = Animator.StringToHash("Carrying");

        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool(carrying));
        // The reads above fell back to defaults without creating the parameter.
        Assert.False(animator.HasParameter("Speed"));

        animator.SetFloat("Speed", 2.5f);
        animator.SetBool(carrying, true);

        Assert.Equal(2.5f, animator.GetFloat(Animator.StringToHash("Speed")));
        Assert.True(animator.GetBool("Carrying"));
        Assert.True(animator.HasParameter("Speed"));
        // Floats and bools are separate tables.
        Assert.False(animator.GetBool("Speed"));
        Assert.Equal(0f, animator.GetFloat("Carrying"));
    }

    [Fact]
    public void PlayEntersAStateAndItsTimeRunsAtSpeed()
    {
        using var tw = new TestWorld();
        var animator = tw.World.CreateObject("baker").AddComponent<Animator>();
        Assert.Equal("", animator.CurrentState);

        animator.Play("Walk");
        animator.Speed = 2f;
        tw.Host.StepSeconds(0.5);

        Assert.True(animator.IsInState("Walk"));
        Assert.Equal(Animator.StringToHash("Walk"), animator.CurrentStateHash);
        // Half a second at speed 2 is 0.5 × 2 = 1 second of state time.
        Assert.Equal(1f, animator.StateTime, 3);

        animator.Play("Walk");
        // Playing the state that is already running restarts it instead of being ignored.
        Assert.Equal(0f, animator.StateTime);
    }
}
