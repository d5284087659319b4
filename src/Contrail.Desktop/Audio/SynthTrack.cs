namespace Contrail.Desktop.Audio;

/// <summary>
/// A mono mix buffer that voices add into. A looping track wraps writes past its end back onto the
/// start, exactly where a note's tail would sound when the loop repeats, so loops join without a click.
/// </summary>
internal sealed class SynthTrack
{
    public SynthTrack(int frames, bool wraps)
    {
        Data = new float[frames];
        Wraps = wraps;
    }

    public float[] Data { get; }
    public bool Wraps { get; }
    public int Length => Data.Length;

    /// <summary>Adds to frame <paramref name="index"/>; returns false once a one-shot track has run out.</summary>
    public bool Add(int index, float value)
    {
        if ((uint)index < (uint)Data.Length)
        {
            Data[index] += value;
            return true;
        }
        if (!Wraps)
            return false;
        int wrapped = index % Data.Length;
        if (wrapped < 0)
            wrapped += Data.Length;
        Data[wrapped] += value;
        return true;
    }
}
