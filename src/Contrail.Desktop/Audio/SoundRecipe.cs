namespace Contrail.Desktop.Audio;

/// <summary>How one named clip is made: its length, whether it loops, its peak level and its generator.</summary>
internal sealed class SoundRecipe
{
    private readonly Func<int, float[]> _render;

    public SoundRecipe(string name, float length, bool loops, float peak, Func<int, float[]> render)
    {
        Name = name;
        Length = length;
        Loops = loops;
        Peak = peak;
        _render = render;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loops { get; }
    public float Peak { get; }
    public int Frames => SoundSynth.Frames(Length);

    public SynthClip Render() => new(Name, Loops, SoundSynth.Finish(_render(Frames), Loops, Peak));
}
