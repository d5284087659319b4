namespace Contrail.Desktop.Audio;

/// <summary>
/// The building blocks every clip is made of: oscillators, note pitches and the finishing pass that
/// removes DC, shapes the ends and sets the peak. Pure C#: no audio device is needed to synthesise.
/// </summary>
public static class SoundSynth
{
    /// <summary>Mono frames per second of every synthesised clip; plenty for arcade sound and half the work of 44.1 kHz.</summary>
    public const int SampleRate = 22050;

    /// <summary>Edge fade of one-shots, so they neither start nor stop on a click.</summary>
    private const float EdgeFadeSeconds = 0.004f;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Equal-tempered pitch of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    internal static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    /// <summary>Band-limited sawtooth (PolyBLEP), phase in [0, 1), <paramref name="step"/> = frequency / sample rate.</summary>
    internal static float Saw(float phase, float step) => 2f * phase - 1f - PolyBlep(phase, step);

    /// <summary>Band-limited square (PolyBLEP) with the given duty cycle.</summary>
    internal static float Square(float phase, float step, float duty = 0.5f)
    {
        float value = phase < duty ? 1f : -1f;
        value += PolyBlep(phase, step);
        float shifted = phase - duty;
        if (shifted < 0f)
            shifted += 1f;
        value -= PolyBlep(shifted, step);
        return value;
    }

    internal static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    internal static float Wrap01(float phase) => phase - MathF.Floor(phase);

    /// <summary>
    /// Adds a circular echo: each tap reads the loop itself, so the echo of the last bar lands on the first
    /// one as it does when the loop repeats.
    /// </summary>
    internal static void CircularEcho(float[] buffer, int delayFrames, float gain, int taps)
    {
        float[] dry = (float[])buffer.Clone();
        int n = buffer.Length;
        float g = gain;
        for (int tap = 1; tap <= taps; tap++)
        {
            int offset = (int)((long)delayFrames * tap % n);
            for (int i = 0; i < n; i++)
            {
                int j = i - offset;
                if (j < 0)
                    j += n;
                buffer[i] += dry[j] * g;
            }
            g *= gain;
        }
    }

    /// <summary>
    /// One-pole low-pass run twice around a loop: the second lap starts from the state the end of the loop
    /// left behind, so the filtered loop is still continuous across its seam.
    /// </summary>
    internal static void CircularLowPass(float[] buffer, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);
        float state = 0f;
        for (int i = 0; i < buffer.Length; i++)
            state += a * (buffer[i] - state);
        for (int i = 0; i < buffer.Length; i++)
        {
            state += a * (buffer[i] - state);
            buffer[i] = state;
        }
    }

    /// <summary>
    /// Final pass of every clip: removes the DC offset, gives one-shots silent ends (loops keep theirs,
    /// which already join), and scales the peak to <paramref name="peak"/> (below clipping).
    /// </summary>
    internal static float[] Finish(float[] buffer, bool loops, float peak)
    {
        int n = buffer.Length;
        if (n == 0)
            return buffer;
        double sum = 0;
        for (int i = 0; i < n; i++)
            sum += buffer[i];
        float mean = (float)(sum / n);
        for (int i = 0; i < n; i++)
            buffer[i] -= mean;

        if (!loops)
        {
            int fade = Math.Min(Frames(EdgeFadeSeconds), n / 2);
            for (int i = 0; i < fade; i++)
            {
                float gain = (float)i / fade;
                buffer[i] *= gain;
                buffer[n - 1 - i] *= gain;
            }
        }

        float max = 0f;
        for (int i = 0; i < n; i++)
            max = MathF.Max(max, MathF.Abs(buffer[i]));
        if (max > 0f)
        {
            float scale = Math.Clamp(peak, 0f, 0.99f) / max;
            for (int i = 0; i < n; i++)
                buffer[i] *= scale;
        }
        return buffer;
    }
}
