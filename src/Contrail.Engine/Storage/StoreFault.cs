using System.Diagnostics;

namespace Contrail.Engine;

/// <summary>
/// The crash tests' seam: with <c>CONTRAIL_TEST_KILL_AT=FILE:STEP:N</c> in the environment (for example
/// <c>save.json:rename:2</c>) the process kills itself with SIGKILL when the Nth write of that store
/// reaches that step, so a test can land a kill exactly inside a write instead of hoping a random one
/// does. Without the variable every check is one comparison.
/// </summary>
internal static class StoreFault
{
    public const string Variable = "CONTRAIL_TEST_KILL_AT";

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
