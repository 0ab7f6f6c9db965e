// The players these tests start host the development servers on their fixed ports, so no two may run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// KESTREL_TEST_ORDER=random (or random:SEED) shuffles classes and their tests; see Testing.Xunit.TestOrder.
[assembly: TestCollectionOrderer(Testing.Xunit.RandomTestCollectionOrderer.TypeName, Testing.Xunit.RandomTestCollectionOrderer.AssemblyName)]
[assembly: TestCaseOrderer(Testing.Xunit.RandomTestCaseOrderer.TypeName, Testing.Xunit.RandomTestCaseOrderer.AssemblyName)]
