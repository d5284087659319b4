namespace Contrail.Desktop.Audio;

/// <summary>
/// The steady loops: engine drone, cockpit ambience and the missile alert. Every periodic part runs a
/// whole number of cycles per loop and every filter runs around the loop, so the seam is inaudible.
/// </summary>
internal static class AmbienceSynth
{
    public const float EngineLength = 2f;
    public const float CockpitLength = 4f;
    public const float AlertLength = 1f;

    public static float[] Engine(int frames)
    {
        var buffer = new float[frames];
        double seconds = (double)frames / SoundSynth.SampleRate;
        // Cycles per loop rather than Hz: the loop must hold whole cycles of each part.
        double blade = Math.Round(74 * seconds);      // propeller blade rate
        double shaft = Math.Round(111 * seconds);     // engine firing, a fifth above
        double wobble = Math.Round(6 * seconds);      // slow beat of the blades
        double whine = Math.Round(1650 * seconds);    // turbine whine
        for (int i = 0; i < frames; i++)
        {
            double x = (double)i / frames;
            float bladePhase = (float)(blade * x % 1.0);
            float shaftPhase = (float)(shaft * x % 1.0);
            float am = 1f + 0.22f * MathF.Sin((float)(Math.Tau * wobble * x));
            float buzz = SoundSynth.Saw(bladePhase, (float)(blade / frames)) * am
                + 0.45f * SoundSynth.Square(shaftPhase, (float)(shaft / frames), 0.3f);
            float tone = 0.05f * MathF.Sin((float)(Math.Tau * whine * x)) * (1f + 0.3f * MathF.Sin((float)(Math.Tau * wobble * 0.5 * x)));
            buffer[i] = buzz + tone;
        }
        // Two gentle poles: the drone keeps its low harmonics and loses the fizz.
        SoundSynth.CircularLowPass(buffer, 800f);
        SoundSynth.CircularLowPass(buffer, 1600f);

        // Rushing air: band-passed noise, filtered around the loop.
        var random = new SynthRandom(0x454E4749);
        var noise = new float[frames];
        for (int i = 0; i < frames; i++)
            noise[i] = random.NextSigned();
        CircularBand(noise, 550f, 0.8f);
        SoundSynth.CircularLowPass(noise, 2000f);
        for (int i = 0; i < frames; i++)
            buffer[i] += noise[i] * 0.45f;
        return buffer;
    }

    public static float[] Cockpit(int frames)
    {
        var track = new SynthTrack(frames, wraps: true);
        float[] buffer = track.Data;
        double seconds = (double)frames / SoundSynth.SampleRate;
        double hum = Math.Round(100 * seconds);
        var random = new SynthRandom(0x434F434B);
        for (int i = 0; i < frames; i++)
            buffer[i] = random.NextSigned();
        SoundSynth.CircularLowPass(buffer, 380f);
        SoundSynth.CircularLowPass(buffer, 380f);
        for (int i = 0; i < frames; i++)
        {
            double x = (double)i / frames;
            buffer[i] = buffer[i] * 2.5f
                + 0.05f * MathF.Sin((float)(Math.Tau * hum * x))
                + 0.025f * MathF.Sin((float)(Math.Tau * 2 * hum * x));
        }

        // Instrument chimes scattered over the loop: (seconds, length, Hz).
        float[,] beeps =
        {
            { 0.45f, 0.07f, 1320f }, { 0.6f, 0.07f, 1320f },
            { 1.9f, 0.14f, 990f },
            { 3.05f, 0.04f, 1760f }, { 3.12f, 0.04f, 1760f }, { 3.19f, 0.04f, 1760f },
        };
        for (int i = 0; i < beeps.GetLength(0); i++)
            SynthVoices.Beep(track, SoundSynth.Frames(beeps[i, 0]), beeps[i, 1], beeps[i, 2], 0.09f);
        return buffer;
    }

    public static float[] Alert(int frames)
    {
        var track = new SynthTrack(frames, wraps: true);
        int quarter = frames / 4;
        for (int k = 0; k < 4; k++)
            Tone(track, k * quarter, 0.14f, k % 2 == 0 ? 1180f : 880f, 0.5f);
        return track.Data;
    }

    /// <summary>A hard-edged warning tone: square through a low-pass, quick attack and release.</summary>
    private static void Tone(SynthTrack track, int start, float seconds, float freq, float amp)
    {
        int frames = SoundSynth.Frames(seconds);
        float phase = 0f, step = freq / SoundSynth.SampleRate;
        var filter = new StateVariableFilter(3000f, 0.7f);
        for (int i = 0; i < frames; i++)
        {
            float v = filter.Low(SoundSynth.Square(phase, step)) * SynthVoices.Attack(i, 0.003f) * SynthVoices.Release(i, frames, 0.01f) * amp;
            phase = SoundSynth.Wrap01(phase + step);
            track.Add(start + i, v);
        }
    }

    /// <summary>Band-pass run twice around the loop so the result joins at the seam.</summary>
    private static void CircularBand(float[] buffer, float cutoffHz, float q)
    {
        var filter = new StateVariableFilter(cutoffHz, q);
        for (int i = 0; i < buffer.Length; i++)
            filter.Band(buffer[i]);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = filter.Band(buffer[i]);
    }
}
