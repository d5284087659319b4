namespace Contrail.Engine;

/// <summary>A sound by name; the host makes its samples (synthesised, no files) and knows its true length.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds; used headless to know when a one-shot has finished.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
