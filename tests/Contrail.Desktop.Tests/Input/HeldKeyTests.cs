/*
 * Holds one key through the input router for some of six frames, then replays the recording of
 * that run and requires the same readings. Run builds a fresh runtime each time, with a KeyWatch
 * that notes the key's state in every Update. The recorder's using block closes before the file is
 * loaded for the replay.
 */
using Contrail.Desktop.Input;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Input;

/// <summary>The player's keys go through the router held from press to release, and a recording replays the hold exactly.</summary>
public class HeldKeyTests
{
    private sealed class KeyWatch : Behaviour
    {
        public readonly List<string> Frames = new();

        /// <summary>
        /// Three characters a frame: held, went down, came up. The press frame reads "HD-", and the
        /// release frame "--U" because the key no longer counts as held.
        /// </summary>
        protected override void Update() =>
            Frames.Add((Engine.Input.GetKey(KeyCode.V) ? "H" : "-") + (Engine.Input.GetKeyDown(KeyCode.V) ? "D" : "-") + (Engine.Input.GetKeyUp(KeyCode.V) ? "U" : "-"));
    }

    /// <summary>Runs six frames; before each, <paramref name="feed"/> may send input for it.</summary>
    private static string Run(Action<InputRouter, int> feed, InputRecorder? recorder = null)
    {
        var rt = new Runtime(1);
        var watch = new GameObject("Watch").AddComponent<KeyWatch>();
        var router = new InputRouter(rt, recorder);
        // The callback runs before the coming frame is counted, so adding one numbers the frames
        // from 1.
        var host = new HeadlessHost(rt) { BeforeFrame = r => feed(router, r.FrameCount + 1) };
        host.RunFrames(6);
        return string.Join(' ', watch.Frames);
    }

    [Fact]
    public void A_key_held_on_the_device_reads_as_held_and_its_recording_replays_frame_for_frame()
    {
        var file = Path.Combine(Path.GetTempPath(), "contrail-held-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            string live;
            using (var recorder = new InputRecorder(file, seed: 1, skipIntro: false))
            {
                live = Run((router, frame) =>
                {
                    if (frame == 2) router.KeyDown(KeyCode.V);
                    if (frame == 5) router.KeyUp(KeyCode.V);
                }, recorder);
            }
            Assert.Equal("--- HD- H-- H-- --U ---", live);

            var script = new ScriptedInput(InputScript.Load(file));
            // Apply takes both the frame's number and its time, since a script may place events by
            // either; frame 1 gets exactly one FrameTime.
            var replay = Run((router, frame) => script.Apply(router, frame, (frame - 1) / 30.0 + HeadlessHost.FrameTime));
            Assert.Equal(live, replay);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
