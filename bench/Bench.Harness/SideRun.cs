using System.Diagnostics;
using System.Globalization;

namespace Bench.Harness;

/// <summary>One run of one side, inside its own process: what the side records goes back to the bench's parent.</summary>
public sealed class SideRun
{
    private const double BytesPerMebibyte = 1024 * 1024;
    private const int PeakSampleMilliseconds = 5;

    private readonly List<(Metric Metric, double Value)> _values = [];
    private readonly string? _preparedFolder;

    internal SideRun(string? preparedFolder = null)
    {
        _preparedFolder = preparedFolder;
    }

    /// <summary>The folder the parent prepared for the case's sides; the side reads it and leaves it as it found it.</summary>
    public string PreparedFolder =>
        _preparedFolder ?? throw new InvalidOperationException("This case prepares no folder; give it one with BenchCase.WithPreparedFolder.");

    public void Record(Metric metric, double value) => _values.Add((metric, value));

    /// <summary>
    /// Measures wall time, CPU time and peak RSS of this process from now until the scope is disposed. Peak RSS is the
    /// process's high-water mark since it started, so it includes what was set up before the scope.
    /// </summary>
    public IDisposable Measure() => new Scope(this);

    /// <summary>
    /// Runs a peer program to its end and records its wall time, CPU time and peak RSS (sampled while it runs);
    /// throws when it exits with anything but 0. Returns the wall time.
    /// </summary>
    public TimeSpan MeasureProgram(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var cpuBefore = ResourceUsage.ChildrenCpuTime();
        var startTicks = Stopwatch.GetTimestamp();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        var pid = process.Id.ToString(CultureInfo.InvariantCulture);
        long peak = 0;
        do peak = Math.Max(peak, ResourceUsage.PeakResidentBytes(pid) ?? 0);
        while (!process.WaitForExit(PeakSampleMilliseconds));
        var wall = Stopwatch.GetElapsedTime(startTicks);
        if (process.ExitCode != 0) throw new InvalidOperationException($"{start.FileName} exited with {process.ExitCode}.");
        RecordResources(wall, ResourceUsage.ChildrenCpuTime() - cpuBefore, peak);
        return wall;
    }

    internal void WriteTo(string path) =>
        File.WriteAllLines(path, _values.Select(v => string.Join('\t', v.Metric.Name, v.Metric.Unit, v.Value.ToString("R", CultureInfo.InvariantCulture))));

    internal static List<(Metric Metric, double Value)> ReadFrom(string path) =>
        File.ReadAllLines(path).Select(line => line.Split('\t')).Select(f => (new Metric(f[0], f[1]), double.Parse(f[2], CultureInfo.InvariantCulture))).ToList();

    private void RecordResources(TimeSpan wall, TimeSpan cpu, long peakBytes)
    {
        Record(Metric.WallTime, wall.TotalSeconds);
        Record(Metric.CpuTime, cpu.TotalSeconds);
        Record(Metric.PeakMemory, peakBytes / BytesPerMebibyte);
    }

    private sealed class Scope(SideRun run) : IDisposable
    {
        private readonly TimeSpan _cpuBefore = ResourceUsage.OwnCpuTime();
        private readonly long _startTicks = Stopwatch.GetTimestamp();
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            var wall = Stopwatch.GetElapsedTime(_startTicks);
            run.RecordResources(wall, ResourceUsage.OwnCpuTime() - _cpuBefore, ResourceUsage.PeakResidentBytes("self") ?? 0);
        }
    }
}
