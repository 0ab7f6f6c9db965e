using System.Runtime.InteropServices;

namespace Server.Hosting;

/// <summary>Waits for the request to stop a server run from the command line: SIGINT (Ctrl+C) or SIGTERM.</summary>
public static class ShutdownSignal
{
    /// <summary>Completes at the first of the two signals, which then no longer end the process by themselves, so
    /// the caller stops its servers in order.</summary>
    public static async Task WaitAsync()
    {
        var requested = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            requested.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await requested.Task;
    }
}
