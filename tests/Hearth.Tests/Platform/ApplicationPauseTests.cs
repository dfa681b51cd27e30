/*
 * Checks that setting the pause state raises the signal only on a real change: a new world starts
 * unpaused, so the first false is silent.
 */
namespace Hearth.Tests.Platform;

public class ApplicationPauseTests
{
    [Fact]
    public void The_pause_signal_is_raised_only_when_it_changes()
    {
        using var t = new TestWorld();
        var heard = new List<bool>();
        t.World.ApplicationPauseChanged += heard.Add;
        foreach (var p in new[] { false, true, true, false, false, true }) t.World.SetApplicationPaused(p);
        Assert.Equal([true, false, true], heard);
        Assert.True(t.World.IsApplicationPaused);
    }
}
