namespace Contrail.Engine;

/// <summary>
/// On an override of <see cref="Behaviour.OnTriggerEnter"/>, <see cref="Behaviour.OnTriggerStay"/> or
/// <see cref="Behaviour.OnTriggerExit"/> that returns at once unless the other collider's object carries
/// <see cref="Tag"/>: the physics world then makes the call only for such colliders (the tag read as the
/// call would have read it), and a busy contact with anything else costs no call at all.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class OnlyTaggedAttribute : Attribute
{
    public OnlyTaggedAttribute(string tag) => Tag = tag;

    public string Tag { get; }
}

/// <summary>The tags a class's trigger calls are limited to (none: every collider), per call.</summary>
internal sealed class TriggerTags
{
    public string? Enter;
    public string? Stay;
    public string? Exit;
}
