// The engine log is process-wide and these tests listen to it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
