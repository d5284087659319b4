namespace Contrail.Engine.Tests;

/// <summary>
/// Test classes that count the bytes their own thread allocates run one at a time, after the classes that run side
/// by side: what the runtime shares between threads (its table of cast answers, its type loader's caches) grows in
/// whichever thread first finds it full, so with other classes running alongside a measured frame could now and
/// then be charged a few KB of the runtime's own growth (2–6 KB in about one run in ten).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuresAllocations
{
    public const string Name = "measures its own allocations";
}
