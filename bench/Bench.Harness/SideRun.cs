using System.Diagnostics;
using System.Globalization;

namespace Bench.Harness;

/// <summary>One run of one side, inside its own process: what the side records goes back to the bench's parent.</summary>
public sealed class SideRun
{
    private const double BytesPerMebibyte = 1024 * 1024;

    private readonly List<(Metric Metric, double Value)> _values = [];

    internal SideRun(string caseName, string side)
    {
        CaseName = caseName;
        Side = side;
    }

    public string CaseName { get; }

    public string Side { get; }

    internal IReadOnlyList<(Metric Metric, double Value)> Values => _values;

    public void Record(Metric metric, double value) => _values.Add((metric, value));

    /// <summary>
    /// Measures wall time, CPU time and peak RSS from now until the scope is disposed. Peak RSS is the process's
    /// (or the largest child's) high-water mark since it started, so it includes what was set up before the scope.
    /// </summary>
    public IDisposable Measure(Accounting accounting) => new Scope(this, accounting);

    internal void WriteTo(string path) =>
        File.WriteAllLines(path, _values.Select(v => string.Join('\t', v.Metric.Name, v.Metric.Unit, v.Value.ToString("R", CultureInfo.InvariantCulture))));

    internal static List<(Metric Metric, double Value)> ReadFrom(string path) =>
        File.ReadAllLines(path).Select(line => line.Split('\t')).Select(f => (new Metric(f[0], f[1]), double.Parse(f[2], CultureInfo.InvariantCulture))).ToList();

    private sealed class Scope : IDisposable
    {
        private readonly SideRun _run;
        private readonly Accounting _accounting;
        private readonly ResourceUsage _start;
        private readonly long _startTicks = Stopwatch.GetTimestamp();
        private bool _disposed;

        public Scope(SideRun run, Accounting accounting)
        {
            _run = run;
            _accounting = accounting;
            _start = ResourceUsage.Of(accounting);
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            var wall = Stopwatch.GetElapsedTime(_startTicks);
            var end = ResourceUsage.Of(_accounting);
            _run.Record(Metric.WallTime, wall.TotalSeconds);
            _run.Record(Metric.CpuTime, (end.CpuTime - _start.CpuTime).TotalSeconds);
            _run.Record(Metric.PeakMemory, end.PeakResidentBytes / BytesPerMebibyte);
        }
    }
}
