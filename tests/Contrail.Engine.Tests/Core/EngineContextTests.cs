namespace Contrail.Engine.Tests.Core;

/// <summary>Two games in one process, side by side, share none of the engine's state.</summary>
public class EngineContextTests
{
    /// <summary>Each frame logs its frame number, stores it, sets the fog and reads a key, all through the static facades.</summary>
    private sealed class Recorder : Behaviour
    {
        public string Label = "";
        public int KeyDowns;

        protected internal override void Update()
        {
            Log.Info($"{Label} {Time.FrameCount}");
            PlayerPrefs.SetInt("frame", Time.FrameCount);
            RenderSettings.FogEnd = Time.FrameCount;
            if (Engine.Input.GetKeyDown(KeyCode.V)) KeyDowns++;
        }
    }

    private sealed record Outcome(List<string> Lines, int Stored, float Fog, int KeyDowns, int Seed);

    private static Outcome Play(string name, int frames, int seed, Barrier together)
    {
        EngineContext.Begin();
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        PlayerPrefs.Use(PreferenceStore.InMemory());
        var world = new World(seed);
        var recorder = new GameObject(name).AddComponent<Recorder>();
        recorder.Label = name;
        world.Host.BeforeFrame = rt =>
        {
            // both games at the same frame at the same time, and only the first presses the key
            together.SignalAndWait();
            if (name == "a" && rt.FrameCount % 2 == 0) rt.Input.Enqueue(QueuedInput.KeyPress(KeyCode.V));
        };
        world.Frames(frames);
        together.RemoveParticipant();
        return new Outcome(sink.Lines.ToList(), PlayerPrefs.GetInt("frame"), RenderSettings.FogEnd, recorder.KeyDowns, GameRandom.CurrentSeed);
    }

    [Fact]
    public async Task Two_games_on_two_threads_keep_their_own_log_stores_settings_input_and_seed()
    {
        using var together = new Barrier(2);
        var games = await Task.WhenAll(
            Task.Run(() => Play("a", 40, seed: 5, together)),
            Task.Run(() => Play("b", 20, seed: 9, together)));
        var (a, b) = (games[0], games[1]);

        Assert.Equal(Enumerable.Range(1, 40).Select(f => $"a {f}"), a.Lines);
        Assert.Equal(Enumerable.Range(1, 20).Select(f => $"b {f}"), b.Lines);
        Assert.Equal((40, 40f, 5), (a.Stored, a.Fog, a.Seed));
        Assert.Equal((20, 20f, 9), (b.Stored, b.Fog, b.Seed));
        Assert.Equal((20, 0), (a.KeyDowns, b.KeyDowns));
    }

    [Fact]
    public async Task A_worker_started_from_a_game_logs_into_that_game()
    {
        EngineContext.Begin();
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        _ = new Runtime(1);

        await Task.Run(() => Log.Info("from the worker"));

        Assert.Equal(new[] { "from the worker" }, sink.Lines);
    }
}
