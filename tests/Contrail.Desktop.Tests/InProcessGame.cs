namespace Contrail.Desktop.Tests;

/// <summary>
/// Tests that run the game or raylib's window inside the test process: the game's process-wide values
/// (its instances and flags) and the one window are shared, so these run one after another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "in-process game and window";
}

/// <summary>
/// The soak test measures the process's managed memory, which other tests running beside it would
/// grow: it runs alone, after the others (and it runs the game in process, as <see cref="InProcessGame"/> does).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}
