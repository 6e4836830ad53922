using Xunit.Abstractions;
using Xunit.Sdk;

namespace Runtime.Tests.TestOrder;

/// <summary>Runs the test collections in an order shuffled by <see cref="TestOrderSeed"/>, or in xunit's own order when
/// no seed is set.</summary>
public sealed class SeededTestCollectionOrderer : ITestCollectionOrderer
{
    private readonly ITestCollectionOrderer _default = new DefaultTestCollectionOrderer();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        TestOrderSeed.Value is { } seed
            ? TestOrderSeed.Shuffle(testCollections, c => c.DisplayName, TestOrderSeed.For(seed, "collections"))
            : _default.OrderTestCollections(testCollections);
}
