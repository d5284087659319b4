using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Contrail.Desktop.Host;

/// <summary>
/// The stopwatch and the thread's own sleep: to the microsecond where the system sleeps that finely (Linux,
/// macOS), else in whole milliseconds (the pacer spins what is left).
/// </summary>
public sealed partial class SystemPacerClock : IPacerClock
{
    public static readonly SystemPacerClock Instance = new();

    private static readonly bool FineSleep = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public long Frequency => Stopwatch.Frequency;

    public long Now => Stopwatch.GetTimestamp();

    public void Sleep(long ticks)
    {
        if (ticks <= 0) return;
        var ns = (long)(ticks * (1e9 / Stopwatch.Frequency));
        if (FineSleep)
        {
            var request = new Timespec { Seconds = (nint)(ns / 1_000_000_000), Nanoseconds = (nint)(ns % 1_000_000_000) };
            // a signal may cut it short: the pacer spins whatever is left
            if (NanoSleep(in request, 0) == 0 || Marshal.GetLastPInvokeError() == 4) return;
        }
        var ms = (int)(ns / 1_000_000);
        if (ms > 0) Thread.Sleep(ms);
    }

    public void Spin() => Thread.SpinWait(20);

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static partial int NanoSleep(in Timespec request, nint remaining);
}
