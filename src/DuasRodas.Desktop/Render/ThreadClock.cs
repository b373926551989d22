using System.Diagnostics;
using System.Runtime.InteropServices;

namespace DuasRodas.Desktop.Render;

/// <summary>
/// The CPU time the calling thread has used, in milliseconds: what submitting a frame costs the main thread,
/// without the time it waits for a (software) device. Falls back to wall time where the system has no such clock.
/// </summary>
internal static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double NowMs()
    {
        if (!_unavailable)
        {
            try
            {
                if (ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
            _unavailable = true;
        }
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}
