/*
 * Drives an AudioMirror against a recording output, so the way engine sources turn into voice
 * calls can be checked without a sound device. Each test builds sources with Source, changes them
 * as game code would, then calls Step, which runs an engine frame followed by a mirror pass. A
 * change therefore reaches the output at the next Step, and assertions read the FakeVoice records
 * by order of creation. The listener's pause and volume are static, so the constructor and Dispose
 * both reset them to keep one test from leaking into another.
 */
using Contrail.Desktop.Audio;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Audio;

public sealed class AudioMirrorTests : IDisposable
{
    /// <summary>
    /// One frame at 60 per second, so Step(30) is half a second of engine time.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly Runtime _runtime = new();
    private readonly FakeAudioOutput _output = new();
    private readonly AudioMirror _mirror;

    public AudioMirrorTests()
    {
        AudioListener.Pause = false;
        AudioListener.Volume = 1f;
        _mirror = new AudioMirror(_output);
    }

    public void Dispose()
    {
        AudioListener.Pause = false;
        AudioListener.Volume = 1f;
    }

    [Fact]
    public void Play_starts_from_the_top_each_time_and_stop_stops()
    {
        AudioSource music = Source("menu_music", 9.6f, loop: true);
        music.Volume = 0.12f;

        music.Play();
        Step();
        FakeVoice voice = Assert.Single(_output.Voices);
        Assert.Equal("menu_music", voice.Clip);
        Assert.True(voice.Loop);
        Assert.True(voice.Audible);
        Assert.Equal(0.12f, voice.VolumeAtLastStart, 4); // never a first burst at full volume

        Step(30);
        // Half a second lies well within the 9.6 s loop, so a count still at 1 shows that a source
        // merely playing on is not started again by later passes.
        Assert.Equal(1, voice.Starts);
        // Play on a source that is already playing has to restart the same voice: Starts goes to 2
        // while the voice list keeps its single entry.
        music.Play();
        Step();
        Assert.Equal(2, voice.Starts);
        Assert.Single(_output.Voices);

        music.Stop();
        Step();
        Assert.False(voice.Playing);
        // Ten further frames show that the stop holds and no later pass revives the voice.
        Step(10);
        Assert.False(voice.Playing);
        Assert.Equal(2, voice.Starts);
    }

    [Theory]
    [InlineData(1f, false, 1f, 1f)]
    [InlineData(0.12f, false, 1f, 0.12f)]
    [InlineData(0.5f, false, 0.5f, 0.25f)]
    [InlineData(0.8f, true, 1f, 0f)]
    [InlineData(3f, false, 1f, 1f)]      // over-loud volumes clip to full
    [InlineData(0.7f, false, 0f, 0f)]
    public void Volume_is_source_volume_times_mute_times_listener_volume(float volume, bool mute, float listener, float expected)
    {
        // The source is started at its default settings first, so the values set below must reach
        // a voice that is already playing and not just one about to start. For the third row, 0.5
        // source volume times 0.5 listener volume gives 0.25.
        AudioSource source = Source("engine", 2f, loop: true);
        source.Play();
        Step();

        source.Volume = volume;
        source.Mute = mute;
        AudioListener.Volume = listener;
        Step();

        Assert.Equal(expected, _output.Voices[0].Volume, 4);
    }

    [Fact]
    public void Listener_pause_holds_every_voice_and_a_play_while_paused_waits_for_the_release()
    {
        AudioSource engine = Source("engine", 2f, loop: true);
        AudioSource click = Source("button_click", 0.06f, loop: false);
        engine.Play();
        Step();

        AudioListener.Pause = true;
        Step();
        FakeVoice engineVoice = _output.Voices[0];
        // A held voice stays Playing with Paused set. That is what lets the release resume it in
        // place, and why Starts is still 1 afterwards.
        Assert.True(engineVoice.Playing && engineVoice.Paused);

        click.Volume = 0.3f;
        click.Play();
        // Five frames are about 0.083 s, longer than the 0.06 s clip, so the click would have run
        // out by now if its clock were moving.
        Step(5);
        FakeVoice clickVoice = _output.Voices[1];
        // The voice may exist during the pause, but its start has to wait, or the click would be
        // spent before the release.
        Assert.Equal(0, clickVoice.Starts);
        Assert.True(click.IsPlaying); // the engine's clock for sources is frozen too

        AudioListener.Pause = false;
        Step();
        Assert.True(engineVoice.Audible);
        Assert.Equal(1, engineVoice.Starts);
        Assert.True(clickVoice.Audible);
        Assert.Equal(1, clickVoice.Starts);
        Assert.Equal(0.3f, clickVoice.VolumeAtLastStart, 4);
    }

    [Fact]
    public void Source_pause_and_unpause_hold_and_release_its_voice()
    {
        AudioSource alert = Source("alert", 1f, loop: true);
        alert.Play();
        Step();
        FakeVoice voice = _output.Voices[0];

        alert.Pause();
        Step(3);
        // Held, not stopped: the voice must keep its place so that UnPause does not begin the clip
        // again.
        Assert.True(voice.Playing && voice.Paused);

        alert.UnPause();
        Step();
        Assert.True(voice.Audible);
        Assert.Equal(1, voice.Starts);
    }

    [Fact]
    public void A_one_shot_that_runs_out_in_the_engine_finishes_its_own_tail()
    {
        AudioSource boom = Source("explosion", 0.5f, loop: false);
        boom.Play();
        Step();
        Step(40); // well past the clip's length: the engine has stopped it
        Assert.False(boom.IsPlaying);

        FakeVoice voice = _output.Voices[0];
        // The fake voice does not end by itself, so Playing stays true unless the mirror calls
        // Stop. Zero stops after about 0.68 s of a 0.5 s clip means the natural end was told apart
        // from a real Stop.
        Assert.Equal(0, voice.Stops);
        Assert.True(voice.Playing);
    }

    [Fact]
    public void Stopping_a_one_shot_before_its_end_cuts_it()
    {
        AudioSource boom = Source("explosion", 2.5f, loop: false);
        boom.Play();
        // Ten frames are about 0.17 s of a 2.5 s clip, so the stop comes far from the natural end
        // and has to reach the voice.
        Step(10);
        boom.Stop();
        Step();

        Assert.False(_output.Voices[0].Playing);
    }

    [Fact]
    public void A_clip_shorter_than_a_long_frame_is_still_heard()
    {
        AudioSource click = Source("button_click", 0.06f, loop: false);
        click.Play();
        Step(1, dt: 0.1f); // a hitch: the engine plays the whole clip within this one frame
        // By the time the mirror looks, the source has already finished. It must notice that a
        // play took place, since looking at IsPlaying alone would lose the click.
        Assert.False(click.IsPlaying);
        Step(3);

        Assert.Equal(1, _output.Voices[0].Starts);
        Assert.Equal(0, _output.Voices[0].Stops);
    }

    [Fact]
    public void Play_then_stop_within_one_frame_stays_silent()
    {
        AudioSource launch = Source("rocket_launch", 3f, loop: false);
        launch.Play();
        launch.Stop();
        Step();

        // Whether a voice gets created is left open; what matters is that it was not started.
        Assert.True(_output.Voices.Count == 0 || _output.Voices[0].Starts == 0);
    }

    [Fact]
    public void One_shots_play_beside_the_main_clip_with_their_volume_scale()
    {
        AudioSource board = Source("engine", 2f, loop: true);
        board.Volume = 0.5f;
        board.Play();
        Step();

        var whoosh = new AudioClip("missile_flyby", 1.6f);
        board.PlayOneShot(whoosh, 0.5f);
        Step();
        board.PlayOneShot(whoosh);
        Step();

        // Both shots of the same clip share one voice beside the main one, so the second shot
        // restarts it instead of adding a third.
        Assert.Equal(2, _output.Voices.Count);
        FakeVoice shot = _output.Voices[1];
        Assert.Equal("missile_flyby", shot.Clip);
        Assert.False(shot.Loop);
        Assert.Equal(2, shot.Starts);
        // The last shot passes no scale, which leaves the source's own 0.5. The first, scaled by
        // 0.5, would have stood at 0.25.
        Assert.Equal(0.5f, shot.Volume, 4);
        Assert.True(_output.Voices[0].Audible);
    }

    [Fact]
    public void A_destroyed_source_falls_silent_and_gives_its_voice_back()
    {
        AudioSource engine = Source("engine", 2f, loop: true);
        engine.Play();
        Step();

        EngineObject.Destroy(engine.GameObject);
        Step(2);

        Assert.True(_output.Voices[0].Released);
        Assert.Equal(0, _mirror.TrackedSourceCount);
    }

    [Fact]
    public void A_disabled_source_or_inactive_object_is_silent_while_the_engine_plays_on()
    {
        AudioSource engine = Source("engine", 2f, loop: true);
        engine.Play();
        Step();

        engine.Enabled = false;
        Step();
        // Silence here means volume zero, not a stop, so the voice can come back in step with the
        // engine once the source is enabled again.
        Assert.Equal(0f, _output.Voices[0].Volume);

        engine.Enabled = true;
        engine.GameObject.SetActive(false);
        Step();
        Assert.Equal(0f, _output.Voices[0].Volume);

        engine.GameObject.SetActive(true);
        Step();
        Assert.Equal(1f, _output.Voices[0].Volume);
    }

    [Fact]
    public void A_new_clip_on_the_same_source_gets_its_own_voice()
    {
        AudioSource source = Source("menu_music", 9.6f, loop: true);
        source.Play();
        Step();
        source.Clip = new AudioClip("play_music", 12.8f);
        source.Play();
        Step();

        Assert.Equal(2, _output.Voices.Count);
        // The fake keeps released voices in its list, so index 0 is still the old clip's voice and
        // index 1 the new one.
        Assert.True(_output.Voices[0].Released);
        Assert.Equal("play_music", _output.Voices[1].Clip);
        Assert.True(_output.Voices[1].Audible);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        string[] names = ["menu_music", "engine", "alert", "cockpit", "explosion", "booster"];
        var sources = new List<AudioSource>();
        for (int i = 0; i < names.Length; i++)
        {
            // The first four names loop; the last two are 2 s one-shots.
            AudioSource s = Source(names[i], 2f, loop: i < 4);
            s.Play();
            sources.Add(s);
        }
        var shotClip = new AudioClip("button_click", 0.06f);
        sources[0].PlayOneShot(shotClip);
        // Warm-up: voices, including the one for the extra shot, are created here, so their
        // allocations fall outside the measured part.
        Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The engine frame is left out of this loop, so the byte count covers the mirror and the
        // source calls alone.
        for (int frame = 0; frame < 200; frame++)
        {
            sources[1].Volume = frame % 2 == 0 ? 0.3f : 0.6f;
            // Paused for frames 0 to 9 of each 50. The replays at frames 0 and 100 fall inside a
            // pause and the others outside, so both paths are measured.
            AudioListener.Pause = frame % 50 < 10;
            if (frame % 20 == 0)
            {
                sources[4].Play();
                sources[0].PlayOneShot(shotClip);
            }
            _mirror.Mirror(_runtime.Lists.AudioSources, Dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Builds a source on its own game object without playing it; volume stays at the engine's
    /// default unless a test sets it.
    /// </summary>
    private AudioSource Source(string clip, float length, bool loop)
    {
        var go = new GameObject(clip + " speaker");
        AudioSource source = go.AddComponent<AudioSource>();
        source.Clip = new AudioClip(clip, length);
        source.Loop = loop;
        return source;
    }

    private void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            // The engine frame goes first, so the mirror sees the state the frame left behind,
            // such as a clip that has just run out.
            _runtime.Frame(dt);
            _mirror.Mirror(_runtime);
        }
    }
}
