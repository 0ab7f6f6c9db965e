/*
 * Checks the wait by giving HotFixDebugging.WaitForDebugger a probe that counts its own calls,
 * then reading the lines the recorder caught. The wait runs on the real system clock, so the
 * timed-out case takes its 0.2 seconds. The application options are process-wide, which is why
 * Dispose sets them back to the defaults.
 */
using Engine;
using Kestrel.HotFix.Host;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Host;

public sealed class HotFixDebuggingTests : IDisposable
{
    private readonly KestrelBed _bed = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _bed.Dispose();
        Application.Initialize(new ApplicationOptions());
    }

    [Theory]
    [InlineData(true, true, 3, "a debugger is attached")]
    [InlineData(true, true, int.MaxValue, "no debugger attached")]
    [InlineData(true, false, 0, null)]
    [InlineData(false, true, 0, null)]
    public void A_development_build_with_the_switch_waits_for_a_debugger_until_one_attaches_or_the_time_out(
        bool development, bool switchOn, int attachesAfterPolls, string? outcome)
    {
        Application.Initialize(new ApplicationOptions { IsDevelopmentBuild = development });
        var polls = 0;

        // The probe answers true once polls passes attachesAfterPolls: with 3 it says false three
        // times and true on the fourth call, hence the expected 4. With int.MaxValue it stays
        // false, so only the time-out can end the wait.
        HotFixDebugging.WaitForDebugger(new BuildSettings { RemoteDebugging = switchOn, RemoteDebuggingTimeout = 0.2f },
            () => ++polls > attachesAfterPolls, TimeProvider.System);

        var lines = _log.Entries.Select(e => e.Text).ToArray();
        if (outcome is null)
        {
            Assert.Empty(lines);
            Assert.Equal(0, polls);
            return;
        }
        Assert.Equal(2, lines.Length);
        Assert.Contains($"process {Environment.ProcessId} waits up to 0.2", lines[0]);
        Assert.Contains(outcome, lines[1]);
        if (attachesAfterPolls != int.MaxValue) Assert.Equal(attachesAfterPolls + 1, polls);
    }
}
