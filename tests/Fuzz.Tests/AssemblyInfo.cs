// The engine and the package registry are process-wide, and the loop measures allocations of the whole process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// KESTREL_TEST_ORDER=random (or random:SEED) shuffles classes and their tests; see Testing.Xunit.TestOrder.
[assembly: TestCollectionOrderer(Testing.Xunit.RandomTestCollectionOrderer.TypeName, Testing.Xunit.RandomTestCollectionOrderer.AssemblyName)]
[assembly: TestCaseOrderer(Testing.Xunit.RandomTestCaseOrderer.TypeName, Testing.Xunit.RandomTestCaseOrderer.AssemblyName)]
