using System.Globalization;
using System.Runtime.InteropServices;

namespace Bench.Harness;

/// <summary>
/// CPU time (user and system) from getrusage, and peak resident memory from /proc. getrusage's own peak is no use
/// here: Linux carries it across exec, so a started program would report the memory of the process that started it.
/// </summary>
internal static partial class ResourceUsage
{
    private const int Self = 0;
    private const int Children = -1;
    private const long BytesPerKilobyte = 1024;
    private const string PeakField = "VmHWM:";

    /// <summary>CPU time of this process so far.</summary>
    public static TimeSpan OwnCpuTime() => CpuTime(Self);

    /// <summary>CPU time of the children this process has waited for so far.</summary>
    public static TimeSpan ChildrenCpuTime() => CpuTime(Children);

    /// <summary>The process's resident high-water mark, or null once it has gone.</summary>
    public static long? PeakResidentBytes(string process)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines($"/proc/{process}/status");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var line = lines.FirstOrDefault(l => l.StartsWith(PeakField, StringComparison.Ordinal));
        if (line is null) return null;
        return long.Parse(line[PeakField.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * BytesPerKilobyte;
    }

    private static TimeSpan CpuTime(int who)
    {
        if (NativeMethods.getrusage(who, out var usage) != 0)
            throw new InvalidOperationException($"getrusage failed with errno {Marshal.GetLastPInvokeError()}.");
        return TimeSpan.FromMicroseconds((usage.UserSeconds + usage.SystemSeconds) * 1e6 + usage.UserMicroseconds + usage.SystemMicroseconds);
    }

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs, which are not read.
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        private unsafe fixed long _rest[14];
    }

    private static partial class NativeMethods
    {
        [LibraryImport("libc", SetLastError = true)]
        public static partial int getrusage(int who, out RUsage usage);
    }
}
