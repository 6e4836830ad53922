using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Runtime.Tests.TestOrder;

/// <summary>Hands the test cases to xunit's assembly runner shuffled by <see cref="TestOrderSeed"/>: xunit groups them
/// by collection and class in the order they come, so the classes of one collection run in that shuffled order.</summary>
public sealed class SeededTestFrameworkExecutor(
    AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
    : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
{
    protected override void RunTestCases(
        IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
    {
        TestOrderSeed.Announce(DiagnosticMessageSink, new AssemblyName(TestAssembly.Assembly.Name).Name ?? TestAssembly.Assembly.Name);
        if (TestOrderSeed.Value is { } seed)
            testCases = TestOrderSeed.Shuffle(testCases, c => c.UniqueID, seed);
        base.RunTestCases(testCases, executionMessageSink, executionOptions);
    }
}
