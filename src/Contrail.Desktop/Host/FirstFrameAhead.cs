using Contrail.Desktop.Rendering;
using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>
/// What the first frame would do that needs only the built scene, done on the thread that builds it while the
/// window opens: the static scenery collected and merged for drawing (on the thread pool) and placed in the physics
/// grid. The merge begins as soon as the map stands (<see cref="MapBuilt"/>), while the rest of the scene is still
/// being made; once the scene is built, what changed since is collected again and only the chunks it touched are
/// merged again. The merge is handed over as soon as it is done, so the window can upload it while the placement
/// goes on.
/// </summary>
internal sealed class FirstFrameAhead
{
    private readonly TaskCompletionSource<StaticPrebake?> _merge = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _done = Task.CompletedTask;
    private StaticPrebake? _early;
    private int _mapSeen;

    /// <summary>Follows the build: the merge is brought up to date and the placement made when it is done.</summary>
    public void Follow(Task<GameSession> building)
    {
        _done = building.ContinueWith(t => Run(t.Result.Runtime), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // a build that failed hands no merge over (its failure is met where the session is awaited)
        building.ContinueWith(_ => _merge.TrySetResult(null), CancellationToken.None,
            TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// The map stands (called on the building thread, mid-build): its static scenery is collected here and merged
    /// on the thread pool while the build goes on. Only the first call counts (a scene loaded again in play calls it too).
    /// </summary>
    public void MapBuilt(Runtime rt)
    {
        if (Interlocked.Exchange(ref _mapSeen, 1) == 1) return;
        _early = StaticPrebake.Start(rt);
    }

    private void Run(Runtime rt)
    {
        StaticPrebake? merge = null;
        try
        {
            merge = _early is { } early ? early.Refresh(rt) : StaticPrebake.Start(rt);
        }
        finally
        {
            _merge.TrySetResult(merge);
        }
        rt.Physics.PlaceScenery();
    }

    /// <summary>The static chunks merged ahead, waiting for the merge but not for the placement; null when there is none.</summary>
    public StaticPrebake? Merged() => _merge.Task.GetAwaiter().GetResult()?.Finish();

    /// <summary>Waits until the scene is the caller's again (the placement done).</summary>
    public void Wait()
    {
        try
        {
            _done.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            // the build failed: nothing ran
        }
    }
}
