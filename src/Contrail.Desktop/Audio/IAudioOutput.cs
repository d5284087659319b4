namespace Contrail.Desktop.Audio;

/// <summary>
/// What the mirror needs of a sound output: voices (one playing instance of a clip each) addressed by a
/// handle. <see cref="RaylibAudio"/> is the real one; tests use a recording stand-in.
/// </summary>
internal interface IAudioOutput
{
    /// <summary>A new voice for the named clip; a looping voice repeats it seamlessly until stopped.</summary>
    int CreateVoice(string clipName, bool loop);

    void ReleaseVoice(int voice);

    /// <summary>Plays from the top, whatever the voice was doing.</summary>
    void Play(int voice);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Once per frame: keeps streamed voices fed.</summary>
    void Update();
}
