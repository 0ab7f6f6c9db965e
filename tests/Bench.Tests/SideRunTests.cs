using System.Diagnostics;
using Bench.Harness;

namespace Bench.Tests;

/// <summary>What a side's process records and hands back, with a real program as the measured peer.</summary>
public class SideRunTests
{
    [Fact]
    public void A_peer_program_is_measured_by_its_own_memory_and_time_not_the_starter_s()
    {
        // The test process holds far more than a shell does; a peak inherited across exec would show it.
        var ballast = new byte[256 * 1024 * 1024];
        Array.Fill(ballast, (byte)1);
        var run = NewRun();
        var wall = run.MeasureProgram(new ProcessStartInfo("sh", ["-c", "i=0; while [ $i -lt 20000 ]; do i=$((i+1)); done"]));
        var values = RoundTrip(run);
        Assert.True(wall > TimeSpan.Zero);
        Assert.InRange(values[Metric.PeakMemory.Name], 0.1, 64);
        Assert.InRange(values[Metric.CpuTime.Name], 0.001, wall.TotalSeconds * 2);
        GC.KeepAlive(ballast);
    }

    [Fact]
    public void A_peer_program_that_fails_fails_the_run()
    {
        var error = Assert.Throws<InvalidOperationException>(() => NewRun().MeasureProgram(new ProcessStartInfo("sh", ["-c", "exit 3"])));
        Assert.Contains("exited with 3", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_measured_scope_counts_this_process_s_work_and_figures_survive_the_hand_back_exactly()
    {
        var run = NewRun();
        using (run.Measure())
        {
            // Spin on CPU time, not wall time: on a loaded machine a wall-time spin may get little of the CPU.
            var start = Process.GetCurrentProcess().TotalProcessorTime;
            while ((Process.GetCurrentProcess().TotalProcessorTime - start).TotalMilliseconds < 50) { }
        }
        run.Record(new Metric("per call", "µs"), 0.1 + 0.2);
        var values = RoundTrip(run);
        Assert.InRange(values[Metric.CpuTime.Name], 0.05, 5);
        Assert.InRange(values[Metric.WallTime.Name], 0.01, 5);
        Assert.True(values[Metric.PeakMemory.Name] > 1);
        Assert.Equal(0.1 + 0.2, values["per call"]);
    }

    private static SideRun NewRun() => new();

    private static Dictionary<string, double> RoundTrip(SideRun run)
    {
        var path = Path.GetTempFileName();
        try
        {
            run.WriteTo(path);
            return SideRun.ReadFrom(path).ToDictionary(v => v.Metric.Name, v => v.Value);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
