using Xunit.Abstractions;
using Xunit.Sdk;

namespace Runtime.Tests.TestOrder;

/// <summary>Runs a class's test cases in an order shuffled by <see cref="TestOrderSeed"/> and the class's name, or in
/// xunit's own order when no seed is set.</summary>
public sealed class SeededTestCaseOrderer(IMessageSink diagnosticMessageSink) : ITestCaseOrderer
{
    private readonly ITestCaseOrderer _default = new DefaultTestCaseOrderer(diagnosticMessageSink);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        if (TestOrderSeed.Value is not { } seed)
            return _default.OrderTestCases(testCases);
        var cases = testCases.ToList();
        var className = cases.Count > 0 ? cases[0].TestMethod.TestClass.Class.Name : "";
        return TestOrderSeed.Shuffle(cases, c => c.UniqueID, TestOrderSeed.For(seed, className));
    }
}
