/*
 * Builds sound effects as float sample buffers, one frame at a time, by shaping filtered noise and
 * simple tones with time envelopes. Each recipe takes its frame count from the caller, derives the
 * time in seconds from the frame index, and returns a new buffer the caller owns. Random
 * generators, filters and oscillator phases are locals created per call, so the recipes share no
 * mutable state here. Filters and phases carry over from one sample to the next, so the frames
 * must be computed in order.
 */
namespace Contrail.Desktop.Audio;

/// <summary>The one-shot effects: explosion, missile fly-by, launch, booster and the button click.</summary>
internal static class EffectSynth
{
    /// <summary>
    /// Recipes never read these lengths, only the frame count passed in. A new length rescales
    /// Booster's envelope, but fixed decays such as Explosion's are simply cut earlier or later.
    /// </summary>
    public const float ExplosionLength = 2.5f;
    public const float FlybyLength = 1.6f;
    public const float LaunchLength = 3f;
    public const float BoosterLength = 1.6f;
    public const float ClickLength = 0.06f;
    public const float BeepLength = 0.25f;

    /// <summary>
    /// Sweeping filters are retuned once per 16 frames to spare the exponentials. Frame 0
    /// qualifies, so the constructor's cutoff is replaced before the first sample.
    /// </summary>
    private const int FilterUpdateFrames = 16;

    public static float[] Explosion(int frames)
    {
        var buffer = new float[frames];
        var random = new SynthRandom(0x45585031);
        var rumble = new StateVariableFilter(2500f, 0.7f);
        var crack = new StateVariableFilter(1500f, 0.7f);
        var crackle = new StateVariableFilter(2500f, 0.7f);
        float thumpPhase = 0f;
        // Frames left in the current crackle; no other can start until it reaches zero. The chance
        // per frame falls from 0.0016 × 1.3 = 0.00208 to zero at 1.3 s.
        int crackleLeft = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            if (i % FilterUpdateFrames == 0)
                rumble.Tune(140f + 2400f * MathF.Exp(-t * 2.2f), 0.7f);
            float noise = random.NextSigned();
            // The 6 ms ramp starts the noise from zero. There is no release: at 2.5 s the decay
            // alone has brought it to about 2%.
            float body = rumble.Low(noise) * MathF.Exp(-t * 1.5f) * MathF.Min(1f, t / 0.006f) * 1.6f;
            float snap = crack.High(noise) * MathF.Exp(-t * 60f) * 0.9f;

            float thumpFreq = 28f + 70f * MathF.Exp(-t * 7f);
            float thump = SoundSynth.Sine(thumpPhase) * MathF.Exp(-t * 4f) * MathF.Min(1f, t / 0.003f);
            // The phase is accumulated because the pitch slides from 98 Hz towards 28 Hz;
            // frequency times t would give the wrong pitch while it moves.
            thumpPhase = SoundSynth.Wrap01(thumpPhase + thumpFreq / SoundSynth.SampleRate);

            // Sparse crackles of debris, thinning out over the first second.
            if (crackleLeft == 0 && t < 1.3f && random.NextUnit() < 0.0016f * (1.3f - t))
                crackleLeft = SoundSynth.Frames(0.004f + 0.01f * random.NextUnit());
            float bits = 0f;
            if (crackleLeft > 0)
            {
                crackleLeft--;
                bits = crackle.Band(random.NextSigned()) * 0.8f;
            }
            buffer[i] = body + snap + thump + bits;
        }
        return buffer;
    }

    /// <summary>A missile passing close by: its roar and whine pitch down as it goes from closing to receding.</summary>
    public static float[] MissileFlyby(int frames)
    {
        const float speed = 140f, closest = 9f, soundSpeed = 343f;
        var buffer = new float[frames];
        var random = new SynthRandom(0x464C5942);
        var air = new StateVariableFilter(1500f, 1.3f);
        var motor = new StateVariableFilter(1800f, 0.7f);
        // The closest point comes at 45% of the clip, 0.72 s into 1.6 s.
        float passTime = frames * 0.45f / SoundSynth.SampleRate;
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            float along = speed * (t - passTime);
            float distance = MathF.Sqrt(along * along + closest * closest);
            float radial = speed * along / distance; // > 0 while receding
            // The radial speed stays within ±140, below 343, so the divisor is positive. Over 1.6
            // s the factor runs from about 1.69 through 1 to 0.71, taking the whine from about 725
            // Hz to 306 Hz.
            float doppler = soundSpeed / (soundSpeed + radial);
            // Peaks at 1 on the closest pass; distance is at least 9, so this never divides by
            // zero.
            float loudness = closest / distance;

            if (i % FilterUpdateFrames == 0)
                air.Tune(1400f * doppler * doppler, 1.3f);
            float freq = 430f * doppler;
            float step = freq / SoundSynth.SampleRate;
            float whine = motor.Low(SoundSynth.Saw(phase, step)) * 0.35f;
            phase = SoundSynth.Wrap01(phase + step);
            float rush = air.Band(random.NextSigned()) * 2.2f;
            buffer[i] = (rush + whine) * loudness * SynthVoices.Attack(i, 0.15f) * SynthVoices.Release(i, frames, 0.35f);
        }
        return buffer;
    }

    /// <summary>Ignition thump, then a crackling roar that climbs away and fades.</summary>
    public static float[] RocketLaunch(int frames)
    {
        var buffer = new float[frames];
        var random = new SynthRandom(0x4C4E4348);
        var roar = new StateVariableFilter(300f, 0.8f);
        var hiss = new StateVariableFilter(4000f, 0.7f);
        var flutter = new StateVariableFilter(22f, 0.7f);
        float total = (float)frames / SoundSynth.SampleRate;
        float thumpPhase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            if (i % FilterUpdateFrames == 0)
            {
                // Opening lifts the cutoff from 250 Hz while receding pulls it down: about 2260 Hz
                // at 0.5 s, 920 Hz at 3 s.
                float opening = 1f - MathF.Exp(-t * 7f);
                float receding = MathF.Exp(-t * 0.45f);
                roar.Tune(250f + 2600f * opening * receding, 0.8f);
            }
            float noise = random.NextSigned();
            float wobble = 0.7f + 2.2f * flutter.Low(random.NextSigned());
            // Rises over 0.18 s, holds until 0.6 s, then decays. Without the Max, the exponential
            // would exceed 1 before 0.6 s.
            float swell = MathF.Min(1f, t / 0.18f) * MathF.Exp(-MathF.Max(0f, t - 0.6f) * 1.1f);
            float body = roar.Low(noise) * swell * wobble * 1.5f;
            float air = hiss.High(noise) * swell * 0.12f;

            float thump = SoundSynth.Sine(thumpPhase) * MathF.Exp(-t * 9f) * MathF.Min(1f, t / 0.002f) * 0.8f;
            thumpPhase = SoundSynth.Wrap01(thumpPhase + (45f + 50f * MathF.Exp(-t * 12f)) / SoundSynth.SampleRate);
            buffer[i] = (body + air + thump) * SynthVoices.Release(i, frames, total * 0.2f);
        }
        return buffer;
    }

    /// <summary>The booster's rising whoosh: noise and a tone sweeping up together.</summary>
    public static float[] Booster(int frames)
    {
        var buffer = new float[frames];
        var random = new SynthRandom(0x424F5354);
        var sweep = new StateVariableFilter(300f, 1.6f);
        var toneFilter = new StateVariableFilter(2000f, 0.7f);
        float total = (float)frames / SoundSynth.SampleRate;
        float phase = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            // Runs from 0 to just under 1; with zero frames the loop is skipped, so total is never
            // a zero divisor.
            float x = t / total;
            if (i % FilterUpdateFrames == 0)
                sweep.Tune(300f * MathF.Pow(16f, x), 1.6f);
            // Equal times give equal pitch ratios: 180 Hz, about 402 Hz halfway, towards 900 Hz.
            float freq = 180f * MathF.Pow(5f, x);
            float step = freq / SoundSynth.SampleRate;
            float tone = toneFilter.Low(SoundSynth.Saw(phase, step)) * 0.25f;
            phase = SoundSynth.Wrap01(phase + step);
            // Both branches meet at 1 when x is 0.7, so the level doesn't jump; at 0.85 it is back
            // to 0.5.
            float swell = x < 0.7f ? MathF.Pow(x / 0.7f, 1.5f) : MathF.Max(0f, 1f - (x - 0.7f) / 0.3f);
            buffer[i] = (sweep.Band(random.NextSigned()) * 2f + tone) * swell;
        }
        return buffer;
    }

    /// <summary>
    /// Layers a noise tick over two decaying sines. The tick dies within a few milliseconds, and by
    /// 0.06 s the slowest decay is down to about 0.3%, so no release is needed.
    /// </summary>
    public static float[] ButtonClick(int frames)
    {
        var buffer = new float[frames];
        var random = new SynthRandom(0x434C4B21);
        var tick = new StateVariableFilter(5000f, 0.7f);
        float high = 0f, low = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / SoundSynth.SampleRate;
            float snap = tick.High(random.NextSigned()) * MathF.Exp(-t * 900f) * 0.6f;
            float ping = SoundSynth.Sine(high) * MathF.Exp(-t * 95f);
            float body = SoundSynth.Sine(low) * MathF.Exp(-t * 160f) * 0.6f;
            high = SoundSynth.Wrap01(high + 1850f / SoundSynth.SampleRate);
            low = SoundSynth.Wrap01(low + 620f / SoundSynth.SampleRate);
            buffer[i] = (snap + ping + body) * SynthVoices.Attack(i, 0.0008f);
        }
        return buffer;
    }

    /// <summary>Stands in for a clip the library has no recipe for: audible, but plainly a placeholder.</summary>
    public static float[] FallbackBeep(int frames)
    {
        // A one-shot has no repeat for a tail to ring into, so this track doesn't wrap as the
        // tunes' tracks do.
        var track = new SynthTrack(frames, wraps: false);
        SynthVoices.Beep(track, 0, (float)frames / SoundSynth.SampleRate, 880f, 1f);
        return track.Data;
    }
}
