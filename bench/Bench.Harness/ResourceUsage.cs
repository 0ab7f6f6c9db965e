using System.Runtime.InteropServices;

namespace Bench.Harness;

/// <summary>CPU time (user and system) and peak resident memory of this process or of its waited-for children, from getrusage.</summary>
internal readonly partial record struct ResourceUsage(TimeSpan CpuTime, long PeakResidentBytes)
{
    private const int Self = 0;
    private const int Children = -1;
    private const long BytesPerKilobyte = 1024;

    public static ResourceUsage Of(Accounting accounting)
    {
        if (NativeMethods.getrusage(accounting == Accounting.ThisProcess ? Self : Children, out var usage) != 0)
            throw new InvalidOperationException($"getrusage failed with errno {Marshal.GetLastPInvokeError()}.");
        var cpu = TimeSpan.FromMicroseconds(usage.UserSeconds * 1e6 + usage.UserMicroseconds + usage.SystemSeconds * 1e6 + usage.SystemMicroseconds);
        return new ResourceUsage(cpu, usage.MaxResidentKilobytes * BytesPerKilobyte);
    }

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs of which only the first is read.
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        public long MaxResidentKilobytes;
        private unsafe fixed long _rest[13];
    }

    private static partial class NativeMethods
    {
        [LibraryImport("libc", SetLastError = true)]
        public static partial int getrusage(int who, out RUsage usage);
    }
}
