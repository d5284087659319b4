using System.Runtime.InteropServices;
using Contrail.Engine;
using Raylib_cs;

namespace Contrail.Desktop.Audio;

/// <summary>
/// Owns raylib's audio device and turns synthesised clips into raylib sounds. One-shot voices are
/// aliases of one shared sound per clip; looping voices are music streams decoding the clip from a WAV
/// image in memory, because raylib loops a stream seamlessly while a re-triggered sound leaves a gap of
/// up to a frame. Without an audio device (a server, a machine without a sound card) it logs one line and
/// every call does nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int WavHeaderBytes = 44;

    private readonly SoundLibrary _library;
    private readonly List<Voice> _voices = new(32);
    private readonly Stack<int> _freeVoices = new(32);
    private readonly Dictionary<string, ClipData> _clips = new(StringComparer.Ordinal);
    private bool _disposed;

    public RaylibAudio(SoundLibrary library, Action<string>? log = null)
    {
        _library = library;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            (log ?? Log.Warning)("sound: no audio device could be opened, the game runs silent");
            return;
        }
        // Synthesis takes ~0.1-0.2 s; doing it off the main thread keeps it out of the first frames.
        // A clip asked for before it is ready is simply waited for.
        Preparation = Task.Run(library.PrepareAll);
    }

    /// <summary>False when no device opened: the game runs silent and nothing else changes.</summary>
    public bool IsReady { get; }

    /// <summary>Background synthesis of every clip; null when silent.</summary>
    public Task<TimeSpan>? Preparation { get; }

    public int CreateVoice(string clipName, bool loop)
    {
        var voice = new Voice { Kind = VoiceKind.Silent };
        if (IsReady && !_disposed)
        {
            ClipData clip = GetClip(clipName);
            if (loop)
            {
                Music music = LoadMusic(clip);
                if (Raylib.IsMusicValid(music))
                {
                    music.Looping = true;
                    voice = new Voice { Kind = VoiceKind.Music, Music = music };
                }
            }
            else
            {
                // An alias of an invalid sound crashes raylib, so check the base first.
                Sound baseSound = GetBaseSound(clip);
                if (Raylib.IsSoundValid(baseSound))
                    voice = new Voice { Kind = VoiceKind.Sound, Sound = Raylib.LoadSoundAlias(baseSound) };
            }
        }

        if (_freeVoices.Count > 0)
        {
            int index = _freeVoices.Pop();
            _voices[index] = voice;
            return index;
        }
        _voices.Add(voice);
        return _voices.Count - 1;
    }

    public void ReleaseVoice(int voice)
    {
        if ((uint)voice >= (uint)_voices.Count || _voices[voice].Kind == VoiceKind.Free)
            return;
        if (TryGet(voice, out Voice v))
            Unload(v);
        _voices[voice] = default;
        _freeVoices.Push(voice);
    }

    public void Play(int voice)
    {
        if (!TryGet(voice, out Voice v))
            return;
        if (v.Kind == VoiceKind.Sound)
        {
            Raylib.PlaySound(v.Sound);
        }
        else if (v.Kind == VoiceKind.Music)
        {
            // Stopping rewinds the decoder; playing alone would carry on from where it was.
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
            Raylib.UpdateMusicStream(v.Music);
            SetStreaming(voice, true);
        }
    }

    public void Stop(int voice)
    {
        if (!TryGet(voice, out Voice v))
            return;
        if (v.Kind == VoiceKind.Sound)
        {
            Raylib.StopSound(v.Sound);
        }
        else if (v.Kind == VoiceKind.Music)
        {
            Raylib.StopMusicStream(v.Music);
            SetStreaming(voice, false);
        }
    }

    public void Pause(int voice)
    {
        if (!TryGet(voice, out Voice v))
            return;
        if (v.Kind == VoiceKind.Sound)
            Raylib.PauseSound(v.Sound);
        else if (v.Kind == VoiceKind.Music)
            Raylib.PauseMusicStream(v.Music);
    }

    public void Resume(int voice)
    {
        if (!TryGet(voice, out Voice v))
            return;
        if (v.Kind == VoiceKind.Sound)
            Raylib.ResumeSound(v.Sound);
        else if (v.Kind == VoiceKind.Music)
            Raylib.ResumeMusicStream(v.Music);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!TryGet(voice, out Voice v))
            return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.Kind == VoiceKind.Sound)
            Raylib.SetSoundVolume(v.Sound, volume);
        else if (v.Kind == VoiceKind.Music)
            Raylib.SetMusicVolume(v.Music, volume);
    }

    public bool IsPlaying(int voice)
    {
        if (!TryGet(voice, out Voice v))
            return false;
        return v.Kind switch
        {
            VoiceKind.Sound => Raylib.IsSoundPlaying(v.Sound),
            VoiceKind.Music => Raylib.IsMusicStreamPlaying(v.Music),
            _ => false,
        };
    }

    public void Update()
    {
        if (!IsReady || _disposed)
            return;
        for (int i = 0; i < _voices.Count; i++)
        {
            Voice v = _voices[i];
            if (v.Kind == VoiceKind.Music && v.Streaming)
                Raylib.UpdateMusicStream(v.Music);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!IsReady)
            return;
        // Synthesis may still be running on the pool; its clips are managed memory, nothing to free.
        for (int i = 0; i < _voices.Count; i++)
            Unload(_voices[i]);
        _voices.Clear();
        _freeVoices.Clear();
        foreach (ClipData clip in _clips.Values)
        {
            if (clip.HasBaseSound)
                Raylib.UnloadSound(clip.BaseSound);
            if (clip.Wav != null)
                NativeMemory.Free(clip.Wav);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private bool TryGet(int voice, out Voice v)
    {
        if (IsReady && !_disposed && (uint)voice < (uint)_voices.Count)
        {
            v = _voices[voice];
            return v.Kind is VoiceKind.Sound or VoiceKind.Music;
        }
        v = default;
        return false;
    }

    private void SetStreaming(int voice, bool streaming)
    {
        Voice v = _voices[voice];
        v.Streaming = streaming;
        _voices[voice] = v;
    }

    private static void Unload(Voice v)
    {
        if (v.Kind == VoiceKind.Sound)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        else if (v.Kind == VoiceKind.Music)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
    }

    private ClipData GetClip(string name)
    {
        if (!_clips.TryGetValue(name, out ClipData? clip))
        {
            clip = new ClipData(_library.Get(name));
            _clips[name] = clip;
        }
        return clip;
    }

    private static Sound GetBaseSound(ClipData clip)
    {
        if (clip.HasBaseSound)
            return clip.BaseSound;
        SynthClip synth = clip.Synth;
        var wave = new Wave
        {
            SampleCount = (uint)synth.FrameCount, // raylib-cs calls the frame count SampleCount
            SampleRate = (uint)synth.SampleRate,
            SampleSize = 16,
            Channels = 1,
            // UnloadWave releases this with free(), so it must come from the C heap.
            Data = NativeMemory.Alloc((nuint)synth.FrameCount, sizeof(short)),
        };
        synth.WritePcm16(new Span<short>(wave.Data, synth.FrameCount));
        clip.BaseSound = Raylib.LoadSoundFromWave(wave);
        clip.HasBaseSound = true;
        Raylib.UnloadWave(wave);
        return clip.BaseSound;
    }

    private static Music LoadMusic(ClipData clip)
    {
        if (clip.Wav == null)
        {
            SynthClip synth = clip.Synth;
            int dataBytes = synth.FrameCount * sizeof(short);
            int total = WavHeaderBytes + dataBytes;
            // raylib decodes a music stream straight from this memory for as long as the stream lives,
            // so it is kept until the device closes and shared by every voice of the clip.
            var wav = (byte*)NativeMemory.Alloc((nuint)total);
            WriteWavHeader(new Span<byte>(wav, WavHeaderBytes), synth.SampleRate, dataBytes);
            synth.WritePcm16(new Span<short>(wav + WavHeaderBytes, synth.FrameCount));
            clip.Wav = wav;
            clip.WavBytes = total;
        }
        fixed (byte* type = ".wav\0"u8)
            return Raylib.LoadMusicStreamFromMemory((sbyte*)type, clip.Wav, clip.WavBytes);
    }

    /// <summary>Canonical 44-byte header of 16-bit mono PCM.</summary>
    internal static void WriteWavHeader(Span<byte> header, int sampleRate, int dataBytes)
    {
        "RIFF"u8.CopyTo(header);
        WriteInt(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        WriteInt(header[16..], 16);           // fmt chunk size
        WriteShort(header[20..], 1);          // PCM
        WriteShort(header[22..], 1);          // mono
        WriteInt(header[24..], sampleRate);
        WriteInt(header[28..], sampleRate * sizeof(short));
        WriteShort(header[32..], sizeof(short));
        WriteShort(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        WriteInt(header[40..], dataBytes);
    }

    private static void WriteInt(Span<byte> at, int value) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(at, value);

    private static void WriteShort(Span<byte> at, short value) => System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(at, value);

    private enum VoiceKind : byte
    {
        Free,
        Silent,
        Sound,
        Music,
    }

    private struct Voice
    {
        public VoiceKind Kind;
        public Sound Sound;
        public Music Music;
        public bool Streaming;
    }

    private sealed class ClipData
    {
        public ClipData(SynthClip synth) => Synth = synth;

        public SynthClip Synth { get; }
        public Sound BaseSound;
        public bool HasBaseSound;
        public byte* Wav;
        public int WavBytes;
    }
}
