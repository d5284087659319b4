using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>Pictures painted in code for the raw-image widgets: the alert vignette, the warning sign and the new-best badge.</summary>
public static class TexturePainter
{
    /// <summary>Clear in the middle, deepening to <paramref name="colour"/> towards the edges.</summary>
    public static Texture2D Vignette(int width, int height, Color colour)
    {
        var tex = new Texture2D(width, height) { Name = "alert.vignette" };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / width * 2f - 1f;
                var v = (y + 0.5f) / height * 2f - 1f;
                var d = MathF.Sqrt(u * u * 0.8f + v * v * 0.8f);
                var a = Mathf.Clamp01((d - 0.55f) / 0.55f);
                tex.Pixels[y * width + x] = Pack(colour, a * a * 0.85f);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>An amber triangle with a dark exclamation mark.</summary>
    public static Texture2D Warning(int size)
    {
        var tex = new Texture2D(size, size) { Name = "alert.warning" };
        var a = new Vector2(0.5f, 0.06f);
        var b = new Vector2(0.96f, 0.9f);
        var c = new Vector2(0.04f, 0.9f);
        var ink = Palette.PanelSolid.WithAlpha(1f);
        var ab = new Edge(a, b);
        var bc = new Edge(b, c);
        var ca = new Edge(c, a);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var inside = Mathf.Clamp01(-MathF.Max(ab.Distance(p), MathF.Max(bc.Distance(p), ca.Distance(p))) * size + 0.5f);
                var bar = BoxCoverage(p, new Vector2(0.5f, 0.5f), new Vector2(0.055f, 0.2f), size);
                var dot = Mathf.Clamp01((0.07f - Vector2.Distance(p, new Vector2(0.5f, 0.79f))) * size + 0.5f);
                var mark = MathF.Max(bar, dot);
                var col = Color.Lerp(Palette.Accent, ink, mark);
                tex.Pixels[y * size + x] = Pack(col, inside);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A gold rosette with a white star.</summary>
    public static Texture2D StarBadge(int size)
    {
        var tex = new Texture2D(size, size) { Name = "badge.newbest" };
        var gold = Palette.Accent;
        var rim = Palette.Tint(gold, 0.8f, 0f);
        var edges = StarEdges(0.3f, 0.13f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size - 0.5f, 0.5f - (y + 0.5f) / size);
                var r = p.Length();
                var disc = Mathf.Clamp01((0.48f - r) * size + 0.5f);
                var inner = Mathf.Clamp01((0.41f - r) * size + 0.5f);
                var star = StarCoverage(p, edges, size);
                var col = Color.Lerp(Color.Lerp(rim, gold, inner), Color.White, star);
                tex.Pixels[y * size + x] = Pack(col, disc);
            }
        }
        tex.Apply();
        return tex;
    }

    private static Color32 Pack(Color c, float alpha) =>
        new((byte)(Mathf.Clamp01(c.R) * 255f), (byte)(Mathf.Clamp01(c.G) * 255f), (byte)(Mathf.Clamp01(c.B) * 255f), (byte)(Mathf.Clamp01(alpha) * 255f));

    private static float BoxCoverage(Vector2 p, Vector2 centre, Vector2 half, int size)
    {
        var dx = MathF.Abs(p.X - centre.X) - half.X;
        var dy = MathF.Abs(p.Y - centre.Y) - half.Y;
        return Mathf.Clamp01(-MathF.Max(dx, dy) * size + 0.5f);
    }

    /// <summary>
    /// The star's ten triangles (two from each point: the tip's and the one towards the centre), made once per
    /// picture instead of once per pixel; each pixel's edge distances are the same sums as before.
    /// </summary>
    private static Edge[] StarEdges(float outer, float inner)
    {
        var edges = new Edge[30];
        for (var i = 0; i < 5; i++)
        {
            var a0 = MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            var tip = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var l = new Vector2(MathF.Cos(a0 + MathF.PI / 5f), MathF.Sin(a0 + MathF.PI / 5f)) * inner;
            var r = new Vector2(MathF.Cos(a0 - MathF.PI / 5f), MathF.Sin(a0 - MathF.PI / 5f)) * inner;
            edges[i * 6] = new Edge(r, tip);
            edges[i * 6 + 1] = new Edge(tip, l);
            edges[i * 6 + 2] = new Edge(l, r);
            edges[i * 6 + 3] = new Edge(Vector2.Zero, r);
            edges[i * 6 + 4] = new Edge(r, l);
            edges[i * 6 + 5] = new Edge(l, Vector2.Zero);
        }
        return edges;
    }

    private static float StarCoverage(Vector2 p, Edge[] edges, int size)
    {
        // five points: inside when the point is inside any of the five triangles from the centre
        var best = 0f;
        for (var i = 0; i < 5; i++)
        {
            var e = i * 6;
            var d1 = Mathf.Clamp01(-MathF.Max(edges[e].Distance(p), MathF.Max(edges[e + 1].Distance(p), edges[e + 2].Distance(p))) * size + 0.5f);
            var d2 = Mathf.Clamp01(-MathF.Max(edges[e + 3].Distance(p), MathF.Max(edges[e + 4].Distance(p), edges[e + 5].Distance(p))) * size + 0.5f);
            best = MathF.Max(best, MathF.Max(d1, d2));
        }
        return best;
    }

    /// <summary>A directed edge with its outward normal, for signed distances.</summary>
    private readonly struct Edge
    {
        private readonly Vector2 _from;
        private readonly Vector2 _normal;

        public Edge(Vector2 from, Vector2 to)
        {
            var e = Vector2.Normalize(to - from);
            _from = from;
            _normal = new Vector2(e.Y, -e.X);
        }

        public float Distance(Vector2 p) => Vector2.Dot(p - _from, _normal);
    }
}
