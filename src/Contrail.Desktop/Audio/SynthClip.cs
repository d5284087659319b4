namespace Contrail.Desktop.Audio;

/// <summary>One synthesised clip: mono float PCM at <see cref="SoundSynth.SampleRate"/>, peaks below 1.</summary>
public sealed class SynthClip
{
    private readonly float[] _samples;

    public SynthClip(string name, bool loops, float[] samples)
    {
        Name = name;
        Loops = loops;
        _samples = samples;
    }

    public string Name { get; }

    /// <summary>Authored as a seamless loop (its last frame leads straight back into its first).</summary>
    public bool Loops { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleRate => SoundSynth.SampleRate;

    public int FrameCount => _samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => (float)_samples.Length / SoundSynth.SampleRate;

    /// <summary>Writes the clip as signed 16-bit PCM; <paramref name="destination"/> must hold <see cref="FrameCount"/> values.</summary>
    public void WritePcm16(Span<short> destination)
    {
        if (destination.Length < _samples.Length)
            throw new ArgumentException("The destination is shorter than the clip.", nameof(destination));
        for (int i = 0; i < _samples.Length; i++)
            destination[i] = (short)MathF.Round(Math.Clamp(_samples[i], -1f, 1f) * short.MaxValue);
    }
}
