using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Contrails as camera-facing ribbons through recent positions, thinning and fading
/// with age. Drawn through raylib's immediate batch, so the fog is applied here per
/// point instead of in a shader.
/// </summary>
public static class TrailPainter
{
    private const int Quads = 0x0007;

    /// <summary>
    /// points[i] with ages[i] seconds, newest first; a point older than lifetime is
    /// not drawn. Call between <see cref="Begin"/> and <see cref="End"/>.
    /// </summary>
    public static void Draw(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> ages, float lifetime,
        float startWidth, float endWidth, Color color, in WorldView view, in WorldLighting light)
    {
        int n = Math.Min(points.Length, ages.Length);
        if (n < 2 || !(lifetime > 0f)) return;
        Rlgl.CheckRenderBatchLimit((n - 1) * 4);
        Rlgl.Begin(Quads);
        var prevSide = Side(points, 0, n, view.Position);
        for (int i = 0; i < n - 1; i++)
        {
            if (ages[i] >= lifetime) break;
            var nextSide = Side(points, i + 1, n, view.Position);
            Corner(points[i], prevSide, ages[i], lifetime, startWidth, endWidth, color, view, light, -1f);
            Corner(points[i], prevSide, ages[i], lifetime, startWidth, endWidth, color, view, light, 1f);
            Corner(points[i + 1], nextSide, ages[i + 1], lifetime, startWidth, endWidth, color, view, light, 1f);
            Corner(points[i + 1], nextSide, ages[i + 1], lifetime, startWidth, endWidth, color, view, light, -1f);
            prevSide = nextSide;
        }
        Rlgl.End();
    }

    private static Vector3 Side(ReadOnlySpan<Vector3> p, int i, int n, Vector3 eye)
    {
        var tangent = i == 0 ? p[1] - p[0] : i == n - 1 ? p[i] - p[i - 1] : p[i + 1] - p[i - 1];
        var side = Vector3.Cross(tangent, eye - p[i]);
        float len = side.Length();
        return len > 1e-6f ? side / len : Vector3.UnitX;
    }

    private static void Corner(Vector3 p, Vector3 side, float age, float lifetime, float w0, float w1,
        Color c, in WorldView view, in WorldLighting light, float sign)
    {
        float t = Math.Clamp(age / lifetime, 0f, 1f);
        float half = (w0 + (w1 - w0) * t) * 0.5f;
        float d = Vector3.Distance(view.Position, p);
        float fog = Math.Clamp((light.FogEnd - d) / MathF.Max(light.FogEnd - light.FogStart, 0.001f), 0f, 1f);
        var col = UiMath.Mix(light.FogColor, c, fog);
        Rlgl.Color4ub(col.R, col.G, col.B, (byte)(c.A * (1f - t)));
        var v = p + side * (half * sign);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>Ribbons are seen from both sides and do not hide what is behind them.</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
