using System.Runtime.InteropServices;

namespace BoltBarrage;

/// <summary>
/// The calling thread's own processor time, where the system tells it: on a busy machine the wall
/// clock also counts the time other programs held the core, this one does not.
/// </summary>
internal static class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;

    /// <summary>Whether <see cref="Milliseconds"/> means anything here.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>The thread's processor time so far, in milliseconds (0 where it is not available).</summary>
    public static double Milliseconds() => Available && TryRead(out var ms) ? ms : 0.0;

    private static bool TryRead(out double milliseconds)
    {
        milliseconds = 0.0;
        try
        {
            if (clock_gettime(ThreadCpuTimeId, out var time) != 0)
            {
                return false;
            }

            milliseconds = (time.Seconds * 1000.0) + (time.Nanoseconds / 1_000_000.0);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clockId, out TimeSpec time);
}
