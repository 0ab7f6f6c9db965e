namespace Bench.Harness;

/// <summary>One side of a comparison: what a fresh process runs and records for it.</summary>
public sealed record BenchSide(string Name, Action<SideRun> Run);
