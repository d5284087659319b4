namespace Contrail.Desktop.Rendering;

/// <summary>
/// Where an arrow for an off-screen object sits: on the ray from the screen's centre towards the
/// object's projection, where it meets a frame kept <c>inset</c> pixels inside each edge (clear of the
/// score at the top and the banner at the bottom). Works from clip coordinates, so an object behind
/// the camera points the way it really lies instead of the mirrored way a divide by w would give.
/// </summary>
public static class EdgeArrow
{
    /// <summary>
    /// False when the point is in view (no arrow). Otherwise the arrow's centre in pixels (y down) and
    /// its unit direction on screen.
    /// </summary>
    public static bool Place(Vector4 clip, float width, float height, in Insets inset, out Vector2 at, out Vector2 direction)
    {
        at = default;
        direction = default;
        Vector2 d;
        if (clip.W > 1e-4f)
        {
            d = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            if (MathF.Abs(d.X) <= 1f && MathF.Abs(d.Y) <= 1f) return false;
        }
        else
        {
            d = new Vector2(clip.X, clip.Y);
            // straight behind: point down, towards the player's back
            if (d.LengthSquared() < 1e-10f) d = new Vector2(0f, -1f);
        }
        var screen = new Vector2(d.X * width * 0.5f, -d.Y * height * 0.5f);
        if (screen.LengthSquared() < 1e-10f) return false;
        direction = Vector2.Normalize(screen);

        // the frame, in offsets from the centre
        var left = -(width * 0.5f - inset.Left);
        var right = width * 0.5f - inset.Right;
        var top = -(height * 0.5f - inset.Top);
        var bottom = height * 0.5f - inset.Bottom;
        var t = float.PositiveInfinity;
        if (direction.X > 1e-6f) t = MathF.Min(t, right / direction.X);
        else if (direction.X < -1e-6f) t = MathF.Min(t, left / direction.X);
        if (direction.Y > 1e-6f) t = MathF.Min(t, bottom / direction.Y);
        else if (direction.Y < -1e-6f) t = MathF.Min(t, top / direction.Y);
        if (float.IsInfinity(t) || t < 0f) t = 0f;
        at = new Vector2(width * 0.5f, height * 0.5f) + direction * t;
        return true;
    }

    /// <summary>0 at <paramref name="far"/> or beyond, 1 at <paramref name="near"/> or nearer.</summary>
    public static float Closeness(float distance, float near, float far)
    {
        if (!(far > near)) return distance <= near ? 1f : 0f;
        return Math.Clamp((far - distance) / (far - near), 0f, 1f);
    }

    /// <summary>Distances from each edge, in pixels.</summary>
    public readonly record struct Insets(float Left, float Top, float Right, float Bottom);
}
