namespace Contrail.Engine;

/// <summary>Playback state of one clip on one animation player.</summary>
public sealed class AnimationState
{
    // the curves' targets' room made with the state (with the scene, or as a clone is made), not at its first play
    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        Targets = new Transform?[clip.Curves.Length];
    }

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    /// <summary>Playback rate; 1 normal, 0 holds.</summary>
    public float Speed { get; set; } = 1f;

    public float Time { get; set; }

    public bool Playing { get; internal set; }

    internal Transform?[]? Targets;

    /// <summary>The time whose pose was written last (NaN: none yet), and the newest change stamp of any transform right after.</summary>
    internal float AppliedTime = float.NaN;

    internal long AppliedStamp;
}
