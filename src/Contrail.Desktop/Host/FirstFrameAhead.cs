using Contrail.Desktop.Rendering;
using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>
/// What the first frame would do that needs only the built scene, done on the thread that built it while the
/// window opens: the static scenery collected and merged for drawing (on the thread pool) and placed in the physics
/// grid. The merge is handed over as soon as it is collected, so the window can upload it while the placement goes on.
/// </summary>
internal sealed class FirstFrameAhead
{
    private readonly TaskCompletionSource<StaticPrebake?> _merge = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _done;

    public FirstFrameAhead(Task<GameSession> building)
    {
        _done = building.ContinueWith(t => Run(t.Result.Runtime), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // a build that failed hands no merge over (its failure is met where the session is awaited)
        building.ContinueWith(_ => _merge.TrySetResult(null), CancellationToken.None,
            TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Run(Runtime rt)
    {
        StaticPrebake? merge = null;
        try
        {
            merge = StaticPrebake.Start(rt);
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
