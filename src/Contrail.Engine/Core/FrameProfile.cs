/*
 * Keeps running totals as raw ticks and converts them to milliseconds only when printed; nothing
 * here resets them.
 */
namespace Contrail.Engine;

/// <summary>Accumulated Stopwatch ticks per stage of the frame.</summary>
public sealed class FrameProfile
{
    public long Starts;
    public long Physics;
    public long Update;
    public long SchedulesAndRoutines;
    public long LateAndSystems;
    public long EndOfFrame;

    public override string ToString()
    {
        // The 1000.0 makes the division floating-point: at 10,000,000 ticks a second, 26,000 ticks
        // give 2.6, printed as 3.
        static string Ms(long ticks) => (ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        return $"starts {Ms(Starts)} ms, physics {Ms(Physics)} ms, update {Ms(Update)} ms, schedules+routines {Ms(SchedulesAndRoutines)} ms, late+systems {Ms(LateAndSystems)} ms, end of frame {Ms(EndOfFrame)} ms";
    }
}
