/*
 * Checks that a failure inside the child process reaches the host as an assertion failure carrying
 * the child's output and exit code.
 */
using Xunit.Sdk;

namespace Runtime.Tests;

public sealed class WindowProcessTests
{
    /// <summary>Stands in for a window test: its method runs in the child process only.</summary>
    public sealed class Probe
    {
        public void Fails(string word, int number) =>
            throw new InvalidOperationException($"probe failed with {word} {number} in process {Environment.ProcessId}");
    }

    [Fact]
    public void A_test_failing_in_its_own_process_fails_in_the_host_with_the_childs_output()
    {
        // The arguments travel as command-line text; Main turns "7" back into an int before
        // invoking the method.
        var e = Assert.ThrowsAny<XunitException>(() => WindowProcess.RunSeparately(new Probe(), ["cards", 7], nameof(Probe.Fails)));
        Assert.Contains("probe failed with cards 7 in process", e.Message, StringComparison.Ordinal);
        Assert.Contains("exit code 1", e.Message, StringComparison.Ordinal);
    }
}
