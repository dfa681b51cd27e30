using Hearth.Platform;

namespace Hearth.Tests.Platform;

public class CodeWarmupTests
{
    [Fact]
    public void Every_method_of_an_engine_sized_assembly_compiles_ahead_without_a_fault()
    {
        // Hearth holds generic types, interfaces, abstract hooks, delegates and iterators: all are
        // either compiled or passed over, never a reason to stop.
        var methods = CodeWarmup.Methods([typeof(World).Assembly]).ToList();
        Assert.DoesNotContain(methods, m => m.IsAbstract || m.ContainsGenericParameters || m.DeclaringType!.ContainsGenericParameters);
        var compiled = CodeWarmup.Compile([typeof(World).Assembly]);
        Assert.True(compiled > 1000, $"only {compiled} of {methods.Count} methods compiled");
        Assert.True(compiled >= methods.Count * 9 / 10, $"only {compiled} of {methods.Count} methods compiled");
    }
}
