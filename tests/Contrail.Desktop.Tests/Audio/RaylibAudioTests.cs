/*
 * Runs the mirror and the sound library through the real raylib output, once on ALSA's null device
 * and once with a setting meant to make opening fail. AlsaConfig has to be in force before
 * RaylibAudio is constructed, because that is when the device is opened. The first test follows
 * the clips through play, pause, resume, stop and destruction; AssertSilent holds the checks for
 * an output without a device and serves both tests. The class belongs to the audio device
 * collection, since raylib has one device per process.
 */
using Contrail.Desktop.Audio;
using Contrail.Engine;
using Xunit.Abstractions;

namespace Contrail.Desktop.Tests.Audio;

[Collection(AudioDeviceCollection.Name)]
public sealed class RaylibAudioTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly ITestOutputHelper _output;

    public RaylibAudioTests(ITestOutputHelper output)
    {
        _output = output;
        AudioListener.Pause = false;
        AudioListener.Volume = 1f;
    }

    public void Dispose()
    {
        AudioListener.Pause = false;
        AudioListener.Volume = 1f;
    }

    [AudioDeviceFact]
    public void On_a_null_device_every_clip_plays_loops_hold_through_pause_and_stop()
    {
        var lines = new List<string>();
        // Using declarations are disposed in reverse order, so the audio output closes before the
        // ALSA setting is put back and its file deleted.
        using var alsa = AlsaConfig.Use(AlsaConfig.NullDevice);
        var library = new SoundLibrary(lines.Add);
        using var audio = new RaylibAudio(library, lines.Add);
        // Opening can fail even where the ALSA library is installed; the test then checks the
        // silent behaviour instead of failing.
        if (!audio.IsReady)
        {
            _output.WriteLine("The ALSA null device did not open here; only the silent path could be checked.");
            AssertSilent(audio, lines);
            return;
        }
        Assert.Empty(lines);
        // Reading Result waits for the background synthesis, so the clips are prepared before the
        // first one is played.
        _output.WriteLine($"background synthesis took {audio.Preparation!.Result.TotalMilliseconds:0} ms");

        var runtime = new Runtime();
        var mirror = new AudioMirror(audio);
        var sources = new List<AudioSource>();
        for (int i = 0; i < SoundLibrary.ClipNames.Count; i++)
        {
            string name = SoundLibrary.ClipNames[i];
            AudioSource source = new GameObject(name).AddComponent<AudioSource>();
            source.Clip = new AudioClip(name, library.DeclaredLength(name));
            source.Loop = library.IsLoop(name);
            source.Volume = 0.5f;
            source.Play();
            sources.Add(source);
        }
        sources[0].PlayOneShot(new AudioClip("button_click", 0.06f), 0.8f);
        // The library has no clip of this name, so playing it should add the one log line asserted
        // below.
        sources[0].PlayOneShot(new AudioClip("not_a_clip", 0.2f));
        Run(runtime, mirror, 10);

        for (int i = 0; i < sources.Count; i++)
        {
            // One-shots are left out, because a short one may already have ended after ten frames,
            // about 0.17 s.
            if (sources[i].Loop)
                Assert.True(mirror.IsSounding(sources[i]), sources[i].Clip!.Name + " should be looping");
        }
        Assert.Single(lines); // the unknown one-shot clip, reported once

        // Steady frames through the real output allocate nothing either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++)
        {
            // Changing the volume on each frame makes the mirror pass a new value on, so the
            // measurement covers more than idle passes.
            sources[2].Volume = frame % 2 == 0 ? 0.4f : 0.6f;
            mirror.Mirror(runtime.Lists.AudioSources, Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        AudioListener.Pause = true;
        Run(runtime, mirror, 3);
        // One-shots are included here: whether held or already finished, they must not be
        // sounding.
        for (int i = 0; i < sources.Count; i++)
            Assert.False(mirror.IsSounding(sources[i]), sources[i].Clip!.Name + " should be held by the listener pause");

        AudioListener.Pause = false;
        Run(runtime, mirror, 3);
        for (int i = 0; i < sources.Count; i++)
        {
            if (sources[i].Loop)
                Assert.True(mirror.IsSounding(sources[i]), sources[i].Clip!.Name + " should resume");
        }

        for (int i = 0; i < sources.Count; i++)
            sources[i].Stop();
        Run(runtime, mirror, 2);
        for (int i = 0; i < sources.Count; i++)
            Assert.False(mirror.IsSounding(sources[i]), sources[i].Clip!.Name + " should be stopped");

        EngineObject.Destroy(sources[0].GameObject);
        Run(runtime, mirror, 2);
        // Stopped sources stay tracked; just the destroyed one drops out of the count.
        Assert.Equal(sources.Count - 1, mirror.TrackedSourceCount);
        // Disposed while the audio output is still open, as that closes at the end of the method.
        mirror.Dispose();
    }

    [SkippableFact]
    public void Without_a_device_the_game_runs_silent_after_one_log_line()
    {
        var lines = new List<string>();
        using var alsa = AlsaConfig.Use(AlsaConfig.MissingCard);
        using var audio = new RaylibAudio(new SoundLibrary(lines.Add), lines.Add);
        // a sound server (PulseAudio, PipeWire) answers before ALSA is even asked
        Skip.If(audio.IsReady, "a sound server opened a device despite the broken ALSA setting, so the silent path cannot be forced here");
        AssertSilent(audio, lines);
    }

    /// <summary>
    /// Expects exactly one log line so far, and checks at the end that the calls in between added
    /// none. Voice numbers can still be created, used and released without a device, so callers
    /// need no special case.
    /// </summary>
    private void AssertSilent(RaylibAudio audio, List<string> lines)
    {
        Assert.False(audio.IsReady);
        // Without a device no clip synthesis is started.
        Assert.Null(audio.Preparation);
        string line = Assert.Single(lines);
        Assert.Contains("silent", line);

        int loop = audio.CreateVoice("engine", loop: true);
        int shot = audio.CreateVoice("explosion", loop: false);
        audio.Play(loop);
        audio.Play(shot);
        audio.SetVolume(loop, 0.5f);
        audio.Pause(loop);
        audio.Resume(loop);
        audio.Update();
        Assert.False(audio.IsPlaying(loop));
        Assert.False(audio.IsPlaying(shot));

        var runtime = new Runtime();
        var mirror = new AudioMirror(audio);
        AudioSource source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("menu_music", 9.6f);
        source.Loop = true;
        source.Play();
        Run(runtime, mirror, 5);
        Assert.False(mirror.IsSounding(source));
        Assert.True(source.IsPlaying); // the game's own view of its sound is untouched
        audio.ReleaseVoice(loop);
        audio.ReleaseVoice(shot);
        Assert.Single(lines);
    }

    /// <summary>
    /// Advances the engine and then mirrors it, in that order, so each pass reads the state its
    /// frame produced.
    /// </summary>
    private static void Run(Runtime runtime, AudioMirror mirror, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            runtime.Frame(Dt);
            mirror.Mirror(runtime);
        }
    }
}
