namespace Contrail.Engine;

public enum SpriteShape
{
    Rect,
    RoundedRect,
    Circle,
    Ring,
    Icon,
}

/// <summary>A picture drawn procedurally by the host: a shape, or an icon looked up by <see cref="Name"/>.</summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteShape shape = SpriteShape.Icon, float cornerRadius = 0f)
    {
        Name = name;
        Shape = shape;
        CornerRadius = cornerRadius;
    }

    public string Name { get; }

    public SpriteShape Shape { get; }

    public float CornerRadius { get; }

    public override string ToString() => Name;
}
