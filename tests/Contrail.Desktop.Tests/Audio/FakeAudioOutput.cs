/*
 * Keeps one FakeVoice for each CreateVoice call and hands out its list index as the voice number.
 * Released entries stay in the list, so numbers remain valid and tests can read a voice's history
 * afterwards. Playback calls pass through Live, which throws for a released voice and so fails a
 * test whose mirror uses one too late. Time is not modelled: a started voice plays until it is
 * stopped or released.
 */
using Contrail.Desktop.Audio;

namespace Contrail.Desktop.Tests.Audio;

/// <summary>Records what the mirror asks of a sound output, voice by voice, without allocating per call.</summary>
internal sealed class FakeAudioOutput : IAudioOutput
{
    public List<FakeVoice> Voices { get; } = new();
    public int Updates { get; private set; }

    public int CreateVoice(string clipName, bool loop)
    {
        Voices.Add(new FakeVoice(clipName, loop));
        return Voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        Voices[voice].Released = true;
        Voices[voice].Playing = false;
    }

    public void Play(int voice)
    {
        FakeVoice v = Live(voice);
        v.Starts++;
        // Copied at the moment of starting, so a test can tell whether the volume was set before
        // Play or only after it.
        v.VolumeAtLastStart = v.Volume;
        v.Playing = true;
        v.Paused = false;
    }

    public void Stop(int voice)
    {
        FakeVoice v = Live(voice);
        v.Stops++;
        v.Playing = false;
        v.Paused = false;
    }

    public void Pause(int voice) => Live(voice).Paused = true;

    public void Resume(int voice) => Live(voice).Paused = false;

    public void SetVolume(int voice, float volume) => Live(voice).Volume = volume;

    public bool IsPlaying(int voice) => Live(voice).Playing && !Live(voice).Paused;

    public void Update() => Updates++;

    private FakeVoice Live(int voice)
    {
        FakeVoice v = Voices[voice];
        if (v.Released)
            throw new InvalidOperationException($"voice {voice} ({v.Clip}) used after release");
        return v;
    }
}

internal sealed class FakeVoice
{
    public FakeVoice(string clip, bool loop)
    {
        Clip = clip;
        Loop = loop;
    }

    public string Clip { get; }
    public bool Loop { get; }
    public int Starts;
    public int Stops;
    public bool Playing;
    public bool Paused;
    /// <summary>
    /// -1 is no real volume, so it shows that none was set, or for the field below that the voice
    /// has not started.
    /// </summary>
    public float Volume = -1f;
    public float VolumeAtLastStart = -1f;
    public bool Released;

    public bool Audible => Playing && !Paused && !Released;
}
