using System.Runtime.InteropServices;

namespace Torvik.Bench;

/// <summary>
/// Processor time the whole process has used, all threads together (the software graphics
/// driver's worker threads included): a measure of work that other programs on a busy machine
/// disturb much less than the wall clock. Linux only; elsewhere it reads NaN.
/// </summary>
internal static partial class CpuClock
{
    private const int ClockProcessCpuTime = 2;
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of processor time used so far.</summary>
    public static double Milliseconds() => Read(ClockProcessCpuTime);

    /// <summary>Milliseconds of processor time the calling thread has used so far.</summary>
    public static double ThreadMilliseconds() => Read(ClockThreadCpuTime);

    private static double Read(int clock)
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try
        {
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (DllNotFoundException)
        {
            return double.NaN;
        }
    }
}
