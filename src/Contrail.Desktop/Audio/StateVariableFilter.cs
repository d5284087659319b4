/*
 * Splits each input sample into low-, band- and high-pass outputs, with two integrator states
 * carrying over between calls. Tune replaces only the coefficients, so a sweep goes on from the
 * current state. Low, Band and High each advance that state through Process, so calling two of
 * them for one sample steps the filter twice.
 */
namespace Contrail.Desktop.Audio;

/// <summary>
/// Topology-preserving state-variable filter: stays stable while its cutoff sweeps every few samples,
/// which the whooshes and filter envelopes rely on.
/// </summary>
internal struct StateVariableFilter
{
    private float _ic1, _ic2, _k, _a1, _a2, _a3;

    public StateVariableFilter(float cutoffHz, float q) => Tune(cutoffHz, q);

    public void Tune(float cutoffHz, float q)
    {
        // The ceiling, 9922.5 Hz, stays below half the sample rate, where the tangent would run
        // off to infinity.
        float fc = Math.Clamp(cutoffHz, 10f, SoundSynth.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / SoundSynth.SampleRate);
        _k = 1f / q;
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(float input, out float low, out float band, out float high)
    {
        float v3 = input - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        low = v2;
        band = v1;
        high = input - _k * v1 - v2;
    }

    public float Low(float input)
    {
        Process(input, out float low, out _, out _);
        return low;
    }

    public float Band(float input)
    {
        Process(input, out _, out float band, out _);
        return band;
    }

    public float High(float input)
    {
        Process(input, out _, out _, out float high);
        return high;
    }
}
