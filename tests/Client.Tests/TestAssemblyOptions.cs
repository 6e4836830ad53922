// Client tests share process-wide state (the game loop, the static hubs) and the one Xvfb pointer: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// ZIBBET_TEST_ORDER_SEED shuffles the order of collections, of the classes in one and of a class's tests, to show tests
// that pass only after (or before) some other test.
[assembly: TestFramework("Runtime.Tests.TestOrder.SeededTestFramework", "ZibbetGame.Tests")]
[assembly: TestCollectionOrderer("Runtime.Tests.TestOrder.SeededTestCollectionOrderer", "ZibbetGame.Tests")]
[assembly: TestCaseOrderer("Runtime.Tests.TestOrder.SeededTestCaseOrderer", "ZibbetGame.Tests")]
