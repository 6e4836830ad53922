// ZIBBET_TEST_ORDER_SEED shuffles the order of collections, of the classes in one and of a class's tests, to show tests
// that pass only after (or before) some other test.
[assembly: TestFramework("Runtime.Tests.TestOrder.SeededTestFramework", "ZibbetGame.Runtime.Tests")]
[assembly: TestCollectionOrderer("Runtime.Tests.TestOrder.SeededTestCollectionOrderer", "ZibbetGame.Runtime.Tests")]
[assembly: TestCaseOrderer("Runtime.Tests.TestOrder.SeededTestCaseOrderer", "ZibbetGame.Runtime.Tests")]
