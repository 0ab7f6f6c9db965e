// The host fixtures record what hot-fix code did in static fields, so tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
