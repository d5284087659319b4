using Contrail.Engine;

namespace Contrail.Desktop.Audio;

/// <summary>
/// Each frame, makes the sound output follow the engine's audio sources: a new <see cref="AudioSource.PlayCount"/>
/// starts the clip from the top, a stop stops it, pauses pause it, and the volume is the source's volume ×
/// mute × <see cref="AudioListener.Volume"/>. <see cref="AudioListener.Pause"/> holds every voice. Voices
/// are made when a source first plays a clip and reused after that, so a steady frame allocates nothing.
/// </summary>
public sealed class AudioMirror : IDisposable
{
    // A clip that ran out within a frame is told apart from a stopped one by the engine's own clock.
    private const float EndTolerance = 1e-4f;

    private readonly IAudioOutput _output;
    private readonly Dictionary<AudioSource, SourceSlot> _slotBySource = new(ReferenceEqualityComparer.Instance);
    private readonly List<SourceSlot> _slots = new(32);
    private int _stamp;

    public AudioMirror(RaylibAudio output)
        : this((IAudioOutput)output)
    {
    }

    internal AudioMirror(IAudioOutput output) => _output = output;

    /// <summary>Sources currently followed (for diagnostics and tests).</summary>
    public int TrackedSourceCount => _slots.Count;

    /// <summary>Whether the output reports the source's main clip as sounding right now.</summary>
    internal bool IsSounding(AudioSource source) =>
        _slotBySource.TryGetValue(source, out SourceSlot? slot) && slot.MainActive && _output.IsPlaying(slot.Main.Handle);

    public void Mirror(Runtime runtime) => Mirror(runtime.Lists.AudioSources, runtime.Clock.UnscaledDeltaTime);

    /// <param name="sources">Live sources, in any order.</param>
    /// <param name="unscaledDeltaTime">The frame's unscaled time step, which the engine advanced its sources by.</param>
    public void Mirror(IReadOnlyList<AudioSource> sources, float unscaledDeltaTime)
    {
        _stamp++;
        bool listenerPaused = AudioListener.Pause;
        float listenerVolume = Math.Clamp(AudioListener.Volume, 0f, 1f);
        // The engine's clock stands still for sources while the listener is paused.
        float engineStep = listenerPaused ? 0f : unscaledDeltaTime;

        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource source = sources[i];
            if (source.IsDestroyed)
                continue;
            if (!_slotBySource.TryGetValue(source, out SourceSlot? slot))
            {
                slot = new SourceSlot(source);
                _slotBySource.Add(source, slot);
                _slots.Add(slot);
            }
            slot.Stamp = _stamp;
            Follow(slot, listenerPaused, listenerVolume, engineStep);
        }

        // Sources that left play (destroyed, scene unloaded) fall silent and give their voices back.
        for (int i = _slots.Count - 1; i >= 0; i--)
        {
            SourceSlot slot = _slots[i];
            if (slot.Stamp == _stamp)
                continue;
            Forget(slot);
            _slotBySource.Remove(slot.Source);
            int last = _slots.Count - 1;
            _slots[i] = _slots[last];
            _slots.RemoveAt(last);
        }

        _output.Update();
    }

    public void Dispose()
    {
        for (int i = 0; i < _slots.Count; i++)
            Forget(_slots[i]);
        _slots.Clear();
        _slotBySource.Clear();
    }

    private void Follow(SourceSlot slot, bool listenerPaused, float listenerVolume, float engineStep)
    {
        AudioSource source = slot.Source;
        AudioClip? clip = source.Clip;
        bool audible = source.Enabled && !source.Mute && source.GameObject.ActiveInHierarchy;
        float volume = audible ? Math.Clamp(source.Volume, 0f, 1f) * listenerVolume : 0f;

        if (source.PlayCount != slot.PlayCount)
        {
            slot.PlayCount = source.PlayCount;
            // A clip shorter than the frame has already run out in the engine: it still deserves to be heard.
            bool ranOut = !source.IsPlaying && !source.IsPaused && clip is not null && !source.Loop && clip.Length <= engineStep + EndTolerance;
            if (clip is not null && (source.IsPlaying || source.IsPaused || ranOut))
            {
                Start(slot, clip, source.Loop, listenerPaused, volume);
                // Nothing is left to follow: the engine is done with it, the output plays it out.
                if (ranOut)
                    slot.MainActive = false;
            }
            else
            {
                StopMain(slot);
            }
        }
        else if (slot.MainActive)
        {
            if (!source.IsPlaying && !source.IsPaused)
            {
                // A one-shot that reached its end in the engine is left to finish its own tail; anything
                // else (Stop, a loop no longer playing) is stopped now.
                bool ranOut = !slot.MainLoop && slot.LastTime + engineStep >= slot.MainLength - EndTolerance;
                if (ranOut)
                    slot.MainActive = false;
                else
                    StopMain(slot);
            }
            else if (clip is null || !string.Equals(clip.Name, slot.MainClip, StringComparison.Ordinal))
            {
                // A new clip put on a playing source silences the old one until the next Play.
                StopMain(slot);
            }
        }
        slot.LastTime = source.Time;

        if (slot.MainActive)
        {
            // Volume first, so a voice released from a hold never starts at its previous level.
            ApplyVolume(ref slot.Main, volume);
            SetHeld(ref slot.Main, listenerPaused || source.IsPaused);
        }

        if (source.OneShotCount != slot.OneShotCount)
        {
            slot.OneShotCount = source.OneShotCount;
            if (source.LastOneShot is AudioClip shot)
                StartOneShot(slot, shot.Name, source.LastOneShotVolume, listenerPaused, volume);
        }
        List<VoiceState>? shots = slot.OneShots;
        if (shots is not null)
        {
            for (int i = 0; i < shots.Count; i++)
            {
                VoiceState shot = shots[i];
                if (shot.Active)
                {
                    ApplyVolume(ref shot, volume * shot.Scale);
                    SetHeld(ref shot, listenerPaused || source.IsPaused);
                }
                shots[i] = shot;
            }
        }
    }

    private void Start(SourceSlot slot, AudioClip clip, bool loop, bool listenerPaused, float volume)
    {
        if (slot.Main.Handle < 0 || slot.MainLoop != loop || !string.Equals(slot.MainClip, clip.Name, StringComparison.Ordinal))
        {
            if (slot.Main.Handle >= 0)
                _output.ReleaseVoice(slot.Main.Handle);
            slot.Main = new VoiceState { Handle = _output.CreateVoice(clip.Name, loop), AppliedVolume = -1f };
            slot.MainClip = clip.Name;
            slot.MainLoop = loop;
        }
        slot.MainLength = clip.Length;
        slot.MainActive = true;
        // The level is set before playing: a first period at full volume would be a loud blip.
        ApplyVolume(ref slot.Main, volume);
        Trigger(ref slot.Main, listenerPaused || slot.Source.IsPaused);
    }

    private void StartOneShot(SourceSlot slot, string clipName, float scale, bool listenerPaused, float volume)
    {
        List<VoiceState> shots = slot.OneShots ??= new List<VoiceState>(2);
        int index = -1;
        for (int i = 0; i < shots.Count; i++)
        {
            if (string.Equals(slot.OneShotClips![i], clipName, StringComparison.Ordinal))
            {
                index = i;
                break;
            }
        }
        if (index < 0)
        {
            (slot.OneShotClips ??= new List<string>(2)).Add(clipName);
            shots.Add(new VoiceState { Handle = _output.CreateVoice(clipName, loop: false), AppliedVolume = -1f });
            index = shots.Count - 1;
        }
        VoiceState shot = shots[index];
        shot.Scale = Math.Clamp(scale, 0f, 1f);
        ApplyVolume(ref shot, volume * shot.Scale);
        Trigger(ref shot, listenerPaused || slot.Source.IsPaused);
        shots[index] = shot;
    }

    /// <summary>Plays from the top now, or, while held, as soon as the hold ends.</summary>
    private void Trigger(ref VoiceState voice, bool held)
    {
        voice.Active = true;
        if (held)
        {
            // Playing and pausing at once could let a few milliseconds slip out: start on release instead.
            _output.Stop(voice.Handle);
            voice.Held = true;
            voice.StartOnRelease = true;
            return;
        }
        voice.Held = false;
        voice.StartOnRelease = false;
        _output.Play(voice.Handle);
    }

    private void SetHeld(ref VoiceState voice, bool hold)
    {
        if (hold == voice.Held)
            return;
        voice.Held = hold;
        if (hold)
        {
            _output.Pause(voice.Handle);
        }
        else if (voice.StartOnRelease)
        {
            voice.StartOnRelease = false;
            _output.Play(voice.Handle);
        }
        else
        {
            _output.Resume(voice.Handle);
        }
    }

    private void ApplyVolume(ref VoiceState voice, float volume)
    {
        if (MathF.Abs(voice.AppliedVolume - volume) < 1e-4f)
            return;
        voice.AppliedVolume = volume;
        _output.SetVolume(voice.Handle, volume);
    }

    private void StopMain(SourceSlot slot)
    {
        if (!slot.MainActive)
            return;
        slot.MainActive = false;
        slot.Main.Held = false;
        slot.Main.StartOnRelease = false;
        _output.Stop(slot.Main.Handle);
    }

    private void Forget(SourceSlot slot)
    {
        if (slot.Main.Handle >= 0)
            _output.ReleaseVoice(slot.Main.Handle);
        slot.Main = VoiceState.None;
        slot.MainActive = false;
        if (slot.OneShots is { } shots)
        {
            for (int i = 0; i < shots.Count; i++)
                _output.ReleaseVoice(shots[i].Handle);
            shots.Clear();
            slot.OneShotClips!.Clear();
        }
    }

    private struct VoiceState
    {
        public static readonly VoiceState None = new() { Handle = -1, AppliedVolume = -1f };

        public int Handle;
        public bool Active;
        public bool Held;
        public bool StartOnRelease;
        public float AppliedVolume;
        public float Scale;
    }

    private sealed class SourceSlot
    {
        public SourceSlot(AudioSource source) => Source = source;

        public AudioSource Source { get; }
        public int Stamp;
        public int PlayCount;
        public int OneShotCount;
        public VoiceState Main = VoiceState.None;
        public string? MainClip;
        public bool MainLoop;
        public float MainLength;
        public bool MainActive;
        public float LastTime;
        public List<VoiceState>? OneShots;
        public List<string>? OneShotClips;
    }
}
