namespace Contrail.Engine;

/// <summary>
/// Plays a clip. The model is complete headless: <see cref="IsPlaying"/> turns false when a non-looping
/// clip has run its length (unscaled time, frozen while <see cref="AudioListener.Pause"/>). The host
/// restarts real playback whenever <see cref="PlayCount"/> changes and mirrors volume and stop.
/// </summary>
public sealed class AudioSource : Component
{
    private float _position;
    private bool _playing;
    private bool _paused;

    public bool Enabled { get; set; } = true;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _playing && !_paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _position;

    /// <summary>Grows on every Play so a host knows to start playback again from the top.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Grows on every PlayOneShot; <see cref="LastOneShot"/> is the clip.</summary>
    public int OneShotCount { get; private set; }

    public AudioClip? LastOneShot { get; private set; }

    public float LastOneShotVolume { get; private set; } = 1f;

    public bool IsPaused => _paused;

    public void Play()
    {
        if (Clip is null) return;
        _position = 0f;
        _playing = true;
        _paused = false;
        PlayCount++;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0f;
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    public void UnPause() => _paused = false;

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        LastOneShot = clip;
        LastOneShotVolume = volumeScale;
        OneShotCount++;
    }

    internal void Advance(float dt)
    {
        if (!_playing || _paused || Clip is null) return;
        _position += dt;
        if (_position < Clip.Length) return;
        if (Loop && Clip.Length > 0f) _position %= Clip.Length;
        else
        {
            _playing = false;
            _position = 0f;
        }
    }

    internal override void OnEnterPlay(Runtime runtime)
    {
        ComponentLists.Enter(runtime.Lists.AudioSources, this);
        if (PlayOnAwake && GameObject.ActiveInHierarchy) Play();
    }

    internal override void OnLeavePlay(Runtime runtime)
    {
        ComponentLists.Leave(runtime.Lists.AudioSources, this);
    }
}
