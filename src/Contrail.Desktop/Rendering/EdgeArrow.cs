namespace Contrail.Desktop.Rendering;

/// <summary>
/// Where an arrow for an off-screen object sits: on the ray from the screen's centre towards the
/// object's projection, where it meets a frame kept <c>inset</c> pixels inside each edge (clear of the
/// score at the top and the banner at the bottom, and out of the bottom corners where the joystick and
/// the booster sit). Works from clip coordinates, so an object behind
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
        at = OnFrame(direction, width, height, inset.Left, inset.Top, inset.Right, inset.Bottom);

        // the bottom corners hold the joystick and the booster: an arrow there goes up the side, above
        // them, or along the bottom edge, between them
        if (inset.CornerWidth <= 0f || inset.CornerHeight <= inset.Bottom) return true;
        if (at.Y < height - inset.CornerHeight) return true;
        if (at.X > inset.CornerWidth && at.X < width - inset.CornerWidth) return true;
        var raised = OnFrame(direction, width, height, inset.Left, inset.Top, inset.Right, inset.CornerHeight);
        var onSide = MathF.Abs(raised.X - inset.Left) < 0.5f || MathF.Abs(raised.X - (width - inset.Right)) < 0.5f;
        if (onSide && raised.Y > inset.Top) at = raised;
        else at = new Vector2(Math.Clamp(at.X, inset.CornerWidth, MathF.Max(inset.CornerWidth, width - inset.CornerWidth)), at.Y);
        return true;
    }

    /// <summary>Where the ray from the centre along <paramref name="direction"/> meets the inset frame.</summary>
    private static Vector2 OnFrame(Vector2 direction, float width, float height, float leftInset, float topInset, float rightInset, float bottomInset)
    {
        var left = -(width * 0.5f - leftInset);
        var right = width * 0.5f - rightInset;
        var top = -(height * 0.5f - topInset);
        var bottom = height * 0.5f - bottomInset;
        var t = float.PositiveInfinity;
        if (direction.X > 1e-6f) t = MathF.Min(t, right / direction.X);
        else if (direction.X < -1e-6f) t = MathF.Min(t, left / direction.X);
        if (direction.Y > 1e-6f) t = MathF.Min(t, bottom / direction.Y);
        else if (direction.Y < -1e-6f) t = MathF.Min(t, top / direction.Y);
        if (float.IsInfinity(t) || t < 0f) t = 0f;
        return new Vector2(width * 0.5f, height * 0.5f) + direction * t;
    }

    /// <summary>0 at <paramref name="far"/> or beyond, 1 at <paramref name="near"/> or nearer.</summary>
    public static float Closeness(float distance, float near, float far)
    {
        if (!(far > near)) return distance <= near ? 1f : 0f;
        return Math.Clamp((far - distance) / (far - near), 0f, 1f);
    }

    /// <summary>
    /// Distances from each edge, in pixels; and the bottom corners kept clear, each
    /// <paramref name="CornerWidth"/> wide and <paramref name="CornerHeight"/> tall (none when 0).
    /// </summary>
    public readonly record struct Insets(float Left, float Top, float Right, float Bottom, float CornerWidth = 0f, float CornerHeight = 0f);
}
