namespace Contrail;

/// <summary>The rectangle a vehicle's body covers on the ground (x, z), facing along <see cref="Forward"/>.</summary>
public readonly struct Footprint
{
    public Footprint(Vector2 centre, Vector2 forward, float halfWidth, float halfLength)
    {
        Centre = centre;
        Forward = forward;
        HalfWidth = halfWidth;
        HalfLength = halfLength;
    }

    public Vector2 Centre { get; }

    /// <summary>Unit length.</summary>
    public Vector2 Forward { get; }

    public float HalfWidth { get; }

    public float HalfLength { get; }

    /// <summary>The footprint of a body <paramref name="width"/> by <paramref name="length"/> whose centre sits <paramref name="centreAhead"/> ahead of <paramref name="position"/>.</summary>
    public static Footprint At(Vector3 position, float yawRadians, float width, float length, float centreAhead)
    {
        var f = new Vector2(MathF.Sin(yawRadians), MathF.Cos(yawRadians));
        return new Footprint(new Vector2(position.X, position.Z) + f * centreAhead, f, width * 0.5f, length * 0.5f);
    }

    /// <summary>As <see cref="At(Vector3, float, float, float, float)"/>, for a heading whose sine and cosine are known already.</summary>
    public static Footprint At(Vector3 position, float sinYaw, float cosYaw, float width, float length, float centreAhead)
    {
        var f = new Vector2(sinYaw, cosYaw);
        return new Footprint(new Vector2(position.X, position.Z) + f * centreAhead, f, width * 0.5f, length * 0.5f);
    }

    /// <summary>As <see cref="At(Vector3, float, float, float, float)"/>, facing along a heading given as a vector (its height is ignored).</summary>
    public static Footprint Facing(Vector3 position, Vector3 forward, float width, float length, float centreAhead)
    {
        var f = new Vector2(forward.X, forward.Z);
        var l = f.Length();
        f = l > 1e-6f ? f / l : new Vector2(0f, 1f);
        return new Footprint(new Vector2(position.X, position.Z) + f * centreAhead, f, width * 0.5f, length * 0.5f);
    }

    /// <summary>The same rectangle grown by <paramref name="side"/> on each side and by <paramref name="ahead"/> at the front only.</summary>
    public Footprint Grown(float side, float ahead) =>
        new(Centre + Forward * (ahead * 0.5f), Forward, HalfWidth + side, HalfLength + ahead * 0.5f);

    /// <summary>Whether the two rectangles share any area (touching edges do not count).</summary>
    public bool Overlaps(in Footprint o)
    {
        var reach = HalfLength + HalfWidth + o.HalfLength + o.HalfWidth;
        var d = o.Centre - Centre;
        if (d.LengthSquared() >= reach * reach) return false;
        var side = new Vector2(Forward.Y, -Forward.X);
        var oside = new Vector2(o.Forward.Y, -o.Forward.X);
        return !Separated(Forward, d, o) && !Separated(side, d, o) && !Separated(o.Forward, d, o) && !Separated(oside, d, o);
    }

    private bool Separated(Vector2 axis, Vector2 d, in Footprint o) =>
        MathF.Abs(Vector2.Dot(d, axis)) >= Radius(axis) + o.Radius(axis);

    private float Radius(Vector2 axis) =>
        MathF.Abs(Vector2.Dot(Forward, axis)) * HalfLength + MathF.Abs(Forward.X * axis.Y - Forward.Y * axis.X) * HalfWidth;
}
