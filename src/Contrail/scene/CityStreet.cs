namespace Contrail.Scene;

/// <summary>
/// One straight street across the city: its centre line at ground level (y = 0) from
/// <see cref="Start"/> to <see cref="End"/>, its paved width, and whether it is a main avenue.
/// Streets run either along x (east-west) or along z (north-south).
/// </summary>
public sealed record CityStreet(int Index, string Name, Vector3 Start, Vector3 End, float Width, bool IsMain, bool RunsAlongX)
{
    public Vector3 Direction => Vector3.Normalize(End - Start);

    public float Length => Vector3.Distance(Start, End);

    public Vector3 Centre => (Start + End) * 0.5f;

    /// <summary>The point of the centre line at <paramref name="t"/> (0 start, 1 end).</summary>
    public Vector3 PointAt(float t) => Vector3.Lerp(Start, End, t);
}
