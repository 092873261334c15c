using System.Runtime.InteropServices;

namespace Broadside.Bench;

/// <summary>The calling thread's own processor time, apart from the time it waits.</summary>
internal static class ThreadClock
{
    private struct Timespec
    {
        public long Seconds, Nanoseconds;
    }

    private const int ThreadCpuClock = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    /// <summary>The calling thread's processor time in milliseconds (NaN where the system has no such clock).</summary>
    public static double Milliseconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
}
