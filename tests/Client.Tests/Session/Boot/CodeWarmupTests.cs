using Client.Session.Boot;
using Runtime.Core;

namespace Client.Tests.Session.Boot;

public sealed class CodeWarmupTests
{
    [Fact]
    public void Compiling_an_assembly_ahead_passes_over_generics_abstracts_and_native_calls_without_failing()
    {
        // The runtime's assembly has all of them: open generic types and methods, abstract members, P/Invoke stubs.
        var assembly = typeof(GameLoop).Assembly;
        Assert.Contains(assembly.GetTypes(), t => t.ContainsGenericParameters);

        var prepared = CodeWarmup.Prepare([assembly]);

        Assert.True(prepared > 1000, $"only {prepared} methods were compiled ahead");
    }
}
