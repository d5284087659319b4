/*
 * Looks up the first argument in a table, ignoring case, and hands the remaining arguments to the
 * handler found, whose return value becomes the exit code; a missing or unknown name prints the
 * usage and gives 2.
 */
namespace Contrail.Bench;

/// <summary>Runs one benchmark, named by the first argument (for example "engine").</summary>
public static class Program
{
    /// <summary>
    /// PilotBench.RunChild starts this program again with "pilot-run", so renaming that key here
    /// alone makes each child run count as failed.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Commands = new(StringComparer.OrdinalIgnoreCase)
    {
        ["engine"] = EngineBench.Run,
        ["scene"] = SceneBench.Run,
        ["pilot"] = PilotBench.Run,
        ["pilot-run"] = PilotBench.RunOne,
        ["plan"] = PlanBench.Run,
        ["game"] = GameBench.Run,
        ["ambience"] = AmbienceBench.Run,
        ["startup"] = StartupBench.Run,
        ["traffic"] = TrafficScaleBench.Run,
        ["threats"] = ThreatBench.Run,
        ["steps"] = StepBench.Run,
        ["render"] = RenderBench.Run,
        ["narrow"] = NarrowBench.Run,
        ["clones"] = CloneBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && Commands.TryGetValue(args[0], out var run)) return run(args[1..]);
        Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Contrail.Bench -- <" + string.Join("|", Commands.Keys) + ">");
        return 2;
    }
}
