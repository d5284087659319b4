using System.Diagnostics;

namespace Contrail.Bench;

/// <summary>Time per op (the best of several rounds) and managed bytes per op (over all rounds), on this thread.</summary>
public readonly record struct Measurement(double MillisecondsPerOp, double BytesPerOp, long TotalBytes, int Ops);

public static class Measure
{
    /// <summary>
    /// Runs <paramref name="prepare"/> then <paramref name="op"/> <paramref name="warmup"/> times untimed, then
    /// <paramref name="rounds"/> rounds of <paramref name="opsPerRound"/>, timing only <paramref name="op"/>.
    /// The best round's mean is reported, since other work on the machine only ever adds time; bytes count
    /// everything the thread allocated in all rounds, preparation included.
    /// </summary>
    public static Measurement Run(int warmup, int opsPerRound, Action op, Action? prepare = null, int rounds = 5)
    {
        for (var i = 0; i < warmup; i++)
        {
            prepare?.Invoke();
            op();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var best = double.MaxValue;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < rounds; r++)
        {
            long ticks = 0;
            for (var i = 0; i < opsPerRound; i++)
            {
                prepare?.Invoke();
                var t0 = Stopwatch.GetTimestamp();
                op();
                ticks += Stopwatch.GetTimestamp() - t0;
            }
            best = Math.Min(best, ticks * 1000.0 / Stopwatch.Frequency / opsPerRound);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var ops = opsPerRound * rounds;
        return new Measurement(best, (double)bytes / ops, bytes, ops);
    }
}
