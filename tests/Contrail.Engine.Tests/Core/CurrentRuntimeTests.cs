namespace Contrail.Engine.Tests.Core;

/// <summary>
/// While a runtime runs its frame, Runtime.Current answers from the frame instead of the calling flow's context. Any
/// change of that context or of its runtime in the middle of the frame must be seen at once, as the flow sees it.
/// </summary>
public class CurrentRuntimeTests
{
    public enum Change
    {
        NewRuntimeInThisContext,
        NewContextAndRuntime,
        NewContextWithoutRuntime,
        EnterAnotherGame,
        RuntimeMadeOnAnotherThread,
    }

    private sealed class Switcher : Behaviour
    {
        public Change How;
        public Runtime? Other;
        public EngineContext? OtherContext;
        public Runtime? Before;
        public Runtime? After;
        public bool Done;
        public Runtime? Expected;

        protected internal override void Update()
        {
            if (Done) return;
            Done = true;
            Before = Runtime.Current;
            switch (How)
            {
                case Change.NewRuntimeInThisContext:
                    Expected = new Runtime();
                    break;
                case Change.NewContextAndRuntime:
                    EngineContext.Begin();
                    Expected = new Runtime();
                    break;
                case Change.NewContextWithoutRuntime:
                    EngineContext.Begin();
                    try
                    {
                        After = Runtime.Current;
                    }
                    catch (InvalidOperationException)
                    {
                        After = null; // as it should: this flow's game has no runtime yet
                    }
                    return;
                case Change.EnterAnotherGame:
                    OtherContext!.Enter();
                    Expected = Other;
                    break;
                case Change.RuntimeMadeOnAnotherThread:
                    // the thread starts in this flow's context, so its runtime becomes this context's runtime
                    var thread = new Thread(() => Expected = new Runtime());
                    thread.Start();
                    thread.Join();
                    break;
            }
            After = Runtime.Current;
        }
    }

    [Theory]
    [InlineData(Change.NewRuntimeInThisContext)]
    [InlineData(Change.NewContextAndRuntime)]
    [InlineData(Change.NewContextWithoutRuntime)]
    [InlineData(Change.EnterAnotherGame)]
    [InlineData(Change.RuntimeMadeOnAnotherThread)]
    public void A_change_of_the_current_game_mid_frame_is_seen_at_once(Change how)
    {
        EngineContext? otherContext = null;
        Runtime? other = null;
        if (how == Change.EnterAnotherGame)
        {
            OnItsOwnThread(() =>
            {
                otherContext = EngineContext.Begin();
                other = new Runtime();
            });
        }
        EngineContext.Begin();
        var w = new World();
        var s = new GameObject("switcher").AddComponent<Switcher>();
        s.How = how;
        s.Other = other;
        s.OtherContext = otherContext;
        w.Frames(2);

        Assert.True(s.Done);
        Assert.Same(w.Runtime, s.Before);
        if (how != Change.NewContextWithoutRuntime) Assert.NotNull(s.Expected);
        Assert.NotSame(w.Runtime, s.After);
        Assert.Same(s.Expected, s.After);
    }

    [Fact]
    public void After_a_frame_another_flow_run_on_the_same_thread_sees_its_own_game()
    {
        ExecutionContext? otherFlow = null;
        Runtime? other = null;
        OnItsOwnThread(() =>
        {
            EngineContext.Begin();
            other = new Runtime();
            otherFlow = ExecutionContext.Capture();
        });
        EngineContext.Begin();
        var w = new World();
        w.Frames(1);

        // the thread switches flows without a word to the engine (as a continuation or an inlined task does)
        Runtime? seen = null;
        ExecutionContext.Run(otherFlow!, _ => seen = Runtime.Current, null);
        Assert.Same(other, seen);
        Assert.Same(w.Runtime, Runtime.Current);
    }

    private static void OnItsOwnThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
