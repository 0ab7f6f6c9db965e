// The importer and exporter registry is process-wide, so tests that register must not overlap others.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
