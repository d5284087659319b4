namespace Contrail.Engine;

public enum WrapMode
{
    Once,
    Loop,
    ClampForever,
}

public enum AnimatedProperty
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
}

/// <summary>A keyframe: a time in seconds and a value.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>One animated property of one object, found by its path below the animated object ("" is the object itself).</summary>
public sealed class AnimationCurve3
{
    public AnimationCurve3(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        Path = path;
        Property = property;
        Keys = keys;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public Keyframe[] Keys { get; }

    /// <summary>Linear between keys, held before the first and after the last.</summary>
    public Vector3 Evaluate(float t)
    {
        var keys = Keys;
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                var f = span <= 0f ? 1f : (t - a.Time) / span;
                return Vector3.Lerp(a.Value, b.Value, f);
            }
        }
        return keys[^1].Value;
    }
}

/// <summary>A keyframed animation of an object and its parts.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, WrapMode wrapMode, params AnimationCurve3[] curves)
    {
        Name = name;
        WrapMode = wrapMode;
        Curves = curves;
        for (var i = 0; i < curves.Length; i++) Length = MathF.Max(Length, curves[i].Keys[^1].Time);
    }

    public string Name { get; }

    public WrapMode WrapMode { get; }

    public AnimationCurve3[] Curves { get; }

    public float Length { get; }
}
