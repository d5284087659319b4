/*
 * Renders notes and drum hits sample by sample and adds them to a SynthTrack from a given start
 * frame. Oscillator and filter state lives in locals, so notes meet only in the track's sum, and
 * the noise drums also in the caller's random state. Each loop ends as soon as Add returns false,
 * which a non-wrapping track does for an index outside it; a wrapping track takes the whole tail.
 */
namespace Contrail.Desktop.Audio;

/// <summary>The instruments the two tunes and the cockpit beeps are played on.</summary>
internal static class SynthVoices
{
    /// <summary>
    /// Retuning costs a tangent, so swept filters do it once per 16 frames, about 0.7 ms.
    /// </summary>
    private const int FilterUpdateFrames = 16;

    /// <summary>Plucked synth: a saw whose low-pass closes quickly, with an exponential fade.</summary>
    public static void Pluck(SynthTrack track, int start, float seconds, float freq, float amp, float brightness = 3000f)
    {
        int frames = SoundSynth.Frames(seconds);
        float step = freq / SoundSynth.SampleRate;
        float phase = 0f;
        var filter = new StateVariableFilter(brightness, 0.9f);
        // With the 1.2 below, the exponent nears -6 on the last frame whatever the length, so env
        // ends around 0.0025 and Release removes the rest.
        float decay = 5f / frames;
        for (int i = 0; i < frames; i++)
        {
            float env = MathF.Exp(-decay * i * 1.2f);
            // Frame 0 retunes too, so the constructor's cutoff is never heard. At 440 Hz and the
            // default brightness the cutoff falls from 3660 Hz to about 667 Hz.
            if (i % FilterUpdateFrames == 0)
                filter.Tune(freq * 1.5f + brightness * env, 0.9f);
            float v = filter.Low(SoundSynth.Saw(phase, step)) * env * Attack(i, 0.002f) * Release(i, frames, 0.01f) * amp;
            phase = SoundSynth.Wrap01(phase + step);
            if (!track.Add(start + i, v))
                return;
        }
    }

    /// <summary>Warm pad: two detuned saws through a gentle low-pass, slow attack and release.</summary>
    public static void Pad(SynthTrack track, int start, float holdSeconds, float freq, float amp)
    {
        int hold = SoundSynth.Frames(holdSeconds);
        // The release comes after the hold, so a pad sounds 0.6 s longer than holdSeconds.
        int release = SoundSynth.Frames(0.6f);
        int attack = SoundSynth.Frames(0.25f);
        // The two pitches lie 0.6% apart: at 440 Hz they beat about 2.6 times a second.
        float stepA = freq * 0.997f / SoundSynth.SampleRate;
        float stepB = freq * 1.003f / SoundSynth.SampleRate;
        float phaseA = 0f, phaseB = 0.37f;
        var filter = new StateVariableFilter(1400f, 0.7f);
        for (int i = 0; i < hold + release; i++)
        {
            // The stages meet at 1 as long as the hold is no shorter than the 0.25 s attack, which
            // is tested first.
            float env = i < attack ? (float)i / attack : i < hold ? 1f : 1f - (float)(i - hold) / release;
            float v = filter.Low(SoundSynth.Saw(phaseA, stepA) + SoundSynth.Saw(phaseB, stepB)) * 0.5f * env * amp;
            phaseA = SoundSynth.Wrap01(phaseA + stepA);
            phaseB = SoundSynth.Wrap01(phaseB + stepB);
            if (!track.Add(start + i, v))
                return;
        }
    }

    /// <summary>Bass: saw plus a sub sine, filter envelope for punch.</summary>
    public static void Bass(SynthTrack track, int start, float seconds, float freq, float amp, float cutoff = 900f)
    {
        int frames = SoundSynth.Frames(seconds);
        int release = SoundSynth.Frames(0.03f);
        float step = freq / SoundSynth.SampleRate;
        float phase = 0f;
        var filter = new StateVariableFilter(cutoff, 1.1f);
        for (int i = 0; i < frames + release; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            // The cutoff starts at freq + cutoff and settles at freq + 0.35 * cutoff: for 55 Hz
            // and 900, from 955 Hz down to 370 Hz.
            if (i % FilterUpdateFrames == 0)
                filter.Tune(freq + cutoff * (0.35f + 0.65f * MathF.Exp(-t * 12f)), 1.1f);
            float env = Attack(i, 0.003f) * (i < frames ? 1f : 1f - (float)(i - frames) / release);
            // The sine reads the saw's own phase, so it sounds at the note's pitch, and it
            // bypasses the filter, keeping the fundamental steady while the cutoff closes.
            float v = (filter.Low(SoundSynth.Saw(phase, step)) * 0.7f + SoundSynth.Sine(phase) * 0.5f) * env * amp;
            phase = SoundSynth.Wrap01(phase + step);
            if (!track.Add(start + i, v))
                return;
        }
    }

    /// <summary>Square lead with a little vibrato.</summary>
    public static void Lead(SynthTrack track, int start, float seconds, float freq, float amp)
    {
        int frames = SoundSynth.Frames(seconds);
        int release = SoundSynth.Frames(0.08f);
        float phase = 0f;
        var filter = new StateVariableFilter(2600f, 0.8f);
        for (int i = 0; i < frames + release; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            // The vibrato reaches its full 0.4% depth after 0.25 s, so a note starts on pitch; at
            // 440 Hz it then swings by about 1.8 Hz.
            float vibrato = 1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t * 4f);
            float step = freq * vibrato / SoundSynth.SampleRate;
            // The level sinks from 1 to 0.75 over a third of a second, and the release starts from
            // that 0.75, so the two join level for notes at least that long.
            float env = Attack(i, 0.01f) * (i < frames ? 1f - 0.25f * MathF.Min(1f, t * 3f) : 0.75f * (1f - (float)(i - frames) / release));
            float v = filter.Low(SoundSynth.Square(phase, step, 0.35f)) * env * amp;
            phase = SoundSynth.Wrap01(phase + step);
            if (!track.Add(start + i, v))
                return;
        }
    }

    /// <summary>FM bell: a sine modulated at twice its pitch, the brightness dying away first.</summary>
    public static void Bell(SynthTrack track, int start, float seconds, float freq, float amp)
    {
        int frames = SoundSynth.Frames(seconds);
        float carrier = 0f, modulator = 0f;
        float cStep = freq / SoundSynth.SampleRate, mStep = freq * 2f / SoundSynth.SampleRate;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            // The modulation depth decays faster than the loudness: after 0.5 s it is about 0.11
            // while the envelope is still near 0.33, leaving almost a pure sine.
            float index = 2.2f * MathF.Exp(-t * 6f);
            float env = Attack(i, 0.003f) * MathF.Exp(-t * 2.2f) * Release(i, frames, 0.05f);
            float v = MathF.Sin(MathF.Tau * carrier + index * MathF.Sin(MathF.Tau * modulator)) * env * amp;
            carrier = SoundSynth.Wrap01(carrier + cStep);
            modulator = SoundSynth.Wrap01(modulator + mStep);
            if (!track.Add(start + i, v))
                return;
        }
    }

    /// <summary>Kick drum: a sine dropping from 130 Hz to 45 Hz.</summary>
    public static void Kick(SynthTrack track, int start, float amp)
    {
        int frames = SoundSynth.Frames(0.32f);
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            float freq = 45f + 85f * MathF.Exp(-t * 30f);
            float env = Attack(i, 0.001f) * MathF.Exp(-t * 9f) * Release(i, frames, 0.03f);
            float v = SoundSynth.Sine(phase) * env * amp;
            // The phase is accumulated from the current frequency, so the waveform stays
            // continuous as the pitch falls; after 0.1 s it is already near 49 Hz.
            phase = SoundSynth.Wrap01(phase + freq / SoundSynth.SampleRate);
            if (!track.Add(start + i, v))
                return;
        }
    }

    /// <summary>Snare: band-passed noise over a short 185 Hz body.</summary>
    public static void Snare(SynthTrack track, int start, float amp, ref SynthRandom random)
    {
        int frames = SoundSynth.Frames(0.2f);
        float phase = 0f;
        var filter = new StateVariableFilter(3200f, 0.8f);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            // Each frame draws from the caller's generator, so successive hits differ, and
            // changing the order or number of hits changes the noise of later ones.
            float noise = filter.Band(random.NextSigned()) * MathF.Exp(-t * 18f);
            float body = SoundSynth.Sine(phase) * MathF.Exp(-t * 30f) * 0.6f;
            float v = (noise + body) * Attack(i, 0.001f) * Release(i, frames, 0.02f) * amp;
            phase = SoundSynth.Wrap01(phase + 185f / SoundSynth.SampleRate);
            if (!track.Add(start + i, v))
                return;
        }
    }

    /// <summary>Hi-hat: high-passed noise; open hats ring longer.</summary>
    public static void Hat(SynthTrack track, int start, float amp, bool open, ref SynthRandom random)
    {
        int frames = SoundSynth.Frames(open ? 0.22f : 0.05f);
        // Each rate suits its length: a closed hat is down to about 3% at its end and an open one
        // to about 5%, leaving Release little to cut.
        float decay = open ? 14f : 70f;
        var filter = new StateVariableFilter(7000f, 0.7f);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            float v = filter.High(random.NextSigned()) * MathF.Exp(-t * decay) * Attack(i, 0.0005f) * Release(i, frames, 0.01f) * amp;
            if (!track.Add(start + i, v))
                return;
        }
    }

    /// <summary>Instrument beep: a sine with soft edges.</summary>
    public static void Beep(SynthTrack track, int start, float seconds, float freq, float amp)
    {
        int frames = SoundSynth.Frames(seconds);
        float phase = 0f, step = freq / SoundSynth.SampleRate;
        for (int i = 0; i < frames; i++)
        {
            // In beeps shorter than 16 ms the two ramps overlap and multiply, so the full
            // amplitude is not reached.
            float v = SoundSynth.Sine(phase) * Attack(i, 0.004f) * Release(i, frames, 0.012f) * amp;
            phase = SoundSynth.Wrap01(phase + step);
            if (!track.Add(start + i, v))
                return;
        }
    }

    /// <summary>Linear rise over the first <paramref name="seconds"/>.</summary>
    public static float Attack(int frame, float seconds)
    {
        float frames = seconds * SoundSynth.SampleRate;
        // Frame 0 gives 0, so a note enters from silence. Zero seconds returns 1 before the
        // division.
        return frame >= frames ? 1f : frame / frames;
    }

    /// <summary>Linear fall to zero over the last <paramref name="seconds"/> of a note of <paramref name="length"/> frames.</summary>
    public static float Release(int frame, int length, float seconds)
    {
        float frames = seconds * SoundSynth.SampleRate;
        // Counting from length - 1 makes the last frame exactly 0. With 1000 frames and 0.01 s
        // (220.5 frames), the fall starts at frame 779.
        float left = length - 1 - frame;
        return left >= frames ? 1f : MathF.Max(0f, left / frames);
    }
}
