using Hearth.Platform;

namespace Hearth.Tests.Platform;

public class CodeWarmupTests
{
    [Fact]
    public void Every_method_of_an_engine_sized_assembly_compiles_ahead_without_a_fault()
    {
        // Hearth holds generic types, interfaces, abstract hooks, delegates and iterators: all are
        // either compiled or passed over, never a reason to stop.
        var compiled = CodeWarmup.Compile([typeof(World).Assembly]);
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
    }

    [Fact]
    public async Task A_cancelled_warm_up_stops()
    {
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => CodeWarmup.Start([typeof(World).Assembly], cancelled.Token));
        Assert.Throws<OperationCanceledException>(() => CodeWarmup.Compile([typeof(World).Assembly], cancelled.Token));
    }
}
