using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Runtime.Tests.TestOrder;

/// <summary>xunit's framework with one change: under a seed the test classes that share a collection run in a shuffled
/// order too (xunit keeps them in the order they were handed over, which the orderers cannot change).</summary>
public sealed class SeededTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new SeededTestFrameworkExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}
