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

public class CodeWarmupBackgroundTests
{
    [Fact]
    public async Task Compiling_in_the_background_ends_and_an_assembly_is_compiled_ahead_once_a_process()
    {
        var assemblies = new[] { typeof(World).Assembly, typeof(CodeWarmupBackgroundTests).Assembly };
        var first = CodeWarmup.CompileInBackground(assemblies, threads: 2);
        // Asked again while under way, or after: the same work, never a second round of it.
        var meanwhile = CodeWarmup.CompileInBackground([typeof(World).Assembly]);
        await first.WaitAsync(TimeSpan.FromMinutes(2));
        await meanwhile.WaitAsync(TimeSpan.FromSeconds(1));
        Assert.True(CodeWarmup.CompileInBackground(assemblies).IsCompletedSuccessfully);
    }
}
