using System.Diagnostics;

namespace Contrail.Engine;

/// <summary>
/// The crash tests' seam: with <c>CONTRAIL_TEST_KILL_AT=FILE:STEP:N</c> in the environment (for example
/// <c>save.json:rename:2</c>) the process kills itself with SIGKILL when the Nth write of that store
/// reaches that step, so a test can land a kill exactly inside a write instead of hoping a random one
/// does. <c>CONTRAIL_TEST_SLOW_WRITES=MS</c> makes the writer thread wait that long before each write, as
/// a slow disk would, so a test can show that nothing depends on how fast writes finish. Without the
/// variables every check is one comparison.
/// </summary>
internal static class StoreFault
{
    public const string Variable = "CONTRAIL_TEST_KILL_AT";
    public const string SlowVariable = "CONTRAIL_TEST_SLOW_WRITES";

    private static readonly int SlowMilliseconds = int.TryParse(Environment.GetEnvironmentVariable(SlowVariable), out var ms) && ms > 0 ? Math.Min(ms, 60_000) : 0;

    private static readonly (string File, StoreStep Step, int Count)? Target = Parse(Environment.GetEnvironmentVariable(Variable));
    private static int _seen;

    /// <summary>True when a kill is set up; writes then split their bytes so a kill can land between the halves.</summary>
    public static bool Armed => Target.HasValue;

    /// <summary>Kills the process if the armed write of <paramref name="path"/> has reached <paramref name="step"/>.</summary>
    public static void At(string path, StoreStep step)
    {
        if (Target is not { } t || step != t.Step || !string.Equals(Path.GetFileName(path), t.File, StringComparison.Ordinal))
        {
            return;
        }

        if (Interlocked.Increment(ref _seen) != t.Count)
        {
            return;
        }

        Console.Error.WriteLine($"contrail: {Variable}: killed at {t.File} {step.ToString().ToLowerInvariant()} {t.Count}");
        Console.Error.Flush();
        Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>On the writer thread, before each write: waits as a slow disk would, when told to.</summary>
    public static void SlowDisk()
    {
        if (SlowMilliseconds > 0)
        {
            Thread.Sleep(SlowMilliseconds);
        }
    }

    internal static (string File, StoreStep Step, int Count)? Parse(string? value)
    {
        var parts = value?.Split(':');
        if (parts is not { Length: 3 } || !Enum.TryParse<StoreStep>(parts[1], ignoreCase: true, out var step)
            || !int.TryParse(parts[2], out var count) || count < 1)
        {
            return null;
        }

        return (parts[0], step, count);
    }
}
