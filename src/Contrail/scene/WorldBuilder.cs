/*
 * Turns a finished city layout into scene objects, one category after another, under a root group
 * for most categories. The steps read only the layout and never each other's objects, so what ties
 * them together is the set of height constants: land and water top out at zero, and streets,
 * sidewalks, lawns and buildings stack up from there. Boxes are placed by the middle of their
 * base, while cylinders, spheres and bare colliders are placed by their centre, hence the
 * half-height offsets. The last two steps also write to the scene context, so a second build on
 * the same context would add its restart points again.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Builds the map that <see cref="CityPlanner"/> planned: ground and water pieces with colliders,
/// streets, sidewalks, parks and plazas, buildings and towers, the cliff wall with an invisible edge
/// above it, the alert zone over the water and the restart points. Everything that never moves is
/// static so the renderer can merge it.
/// </summary>
public static class WorldBuilder
{
    /// <summary>
    /// Upper limit for a land tile's side; the real tiles are shrunk so that a whole number of them
    /// fits.
    /// </summary>
    private const float TileSize = 1000f;
    /// <summary>
    /// Shared by land and water, which both start this far below zero and so end level at zero.
    /// </summary>
    private const float GroundDepth = 10f;
    private const float StreetTop = 0.6f;
    /// <summary>
    /// WalkPathBuilder declares the same height for its corners and spawn points; change both
    /// together or pedestrians leave the pavement surface.
    /// </summary>
    private const float SidewalkTop = 1.2f;
    /// <summary>
    /// Measured from ground level, not from the sidewalk, so the lawn slab itself is only 1.6 - 1.2
    /// = 0.4 thick.
    /// </summary>
    private const float LawnTop = 1.6f;
    public const float AlertZoneTop = 650f;

    public static void Build(SceneContext ctx)
    {
        var city = ctx.City;
        Ground(city);
        Water(city);
        Streets(city);
        Blocks(city);
        Buildings(city);
        Trees(city);
        Cliffs(city);
        AlertZones(ctx);
        SpawnPoints(ctx);
    }

    private static void Ground(CityLayout city)
    {
        var root = Models.Group(null, "Land").Transform;
        var map = city.Map;
        var landMaxX = city.Water.MinX;
        // Rounding up and then dividing the span by the count makes the tiles fill the land
        // exactly, with no overhang into the water. Land 2500 wide gives 3 columns of about 833
        // each.
        var cols = (int)MathF.Ceiling((landMaxX - map.MinX) / TileSize);
        var rows = (int)MathF.Ceiling(map.Depth / TileSize);
        var w = (landMaxX - map.MinX) / cols;
        var d = map.Depth / rows;
        for (var i = 0; i < cols; i++)
        {
            for (var k = 0; k < rows; k++)
            {
                var b = new Vector3(map.MinX + (i + 0.5f) * w, -GroundDepth, map.MinZ + (k + 0.5f) * d);
                Models.StaticBox(root, "Ground", b, new Vector3(w, GroundDepth, d), Palette.Ground);
            }
        }
        var beach = city.Beach;
        const int beachParts = 6;
        for (var k = 0; k < beachParts; k++)
        {
            var pd = beach.Depth / beachParts;
            var b = new Vector3(beach.Center.X, 0f, beach.MinZ + (k + 0.5f) * pd);
            Models.StaticBox(root, "Beach", b, new Vector3(beach.Width, 0.8f, pd), Palette.Sand, solid: false);
        }
    }

    /// <summary>Water from the shore to the map edge, darker with distance from the shore, with foam along it.</summary>
    private static void Water(CityLayout city)
    {
        var root = Models.Group(null, "Sea").Transform;
        var minX = city.Water.MinX;
        var maxX = city.Map.MaxX;
        const int cols = 5;
        const int rows = 6;
        var w = (maxX - minX) / cols;
        var d = city.Map.Depth / rows;
        for (var i = 0; i < cols; i++)
        {
            // Dividing by cols - 1 makes the first column exactly the near colour and the last
            // exactly the far one: 0, 0.25, 0.5, 0.75, 1. With a single column this would be 0 /
            // 0, so keep at least two.
            var colour = Color.Lerp(Palette.WaterNear, Palette.WaterFar, i / (float)(cols - 1));
            for (var k = 0; k < rows; k++)
            {
                var b = new Vector3(minX + (i + 0.5f) * w, -GroundDepth, city.Map.MinZ + (k + 0.5f) * d);
                Models.StaticBox(root, "Water", b, new Vector3(w, GroundDepth, d), colour);
            }
        }
        for (var k = 0; k < rows; k++)
        {
            // Half the strip's width of 12 is added, so the foam begins at the shoreline and lies
            // wholly on the water side.
            var b = new Vector3(minX + 6f, 0f, city.Map.MinZ + (k + 0.5f) * d);
            Models.StaticBox(root, "Foam", b, new Vector3(12f, 0.5f, d), Palette.Foam, solid: false);
        }
    }

    private static void Streets(CityLayout city)
    {
        var root = Models.Group(null, "Streets").Transform;
        for (var i = 0; i < city.Streets.Count; i++)
        {
            var s = city.Streets[i];
            // The extra width carries the surface half a width past each end, which fills the
            // corner where streets meet. A street 300 long and 44 wide becomes 344, 22 more at
            // either end. The lane mark below keeps the plain length and stops short of that.
            var len = s.Length + s.Width;
            var c = s.Centre;
            var size = s.RunsAlongX ? new Vector3(len, StreetTop, s.Width) : new Vector3(s.Width, StreetTop, len);
            Models.StaticBox(root, "Street", c, size, Palette.Street, solid: false);
            if (!s.IsMain) continue;
            var mark = s.RunsAlongX ? new Vector3(s.Length, 0.2f, 2f) : new Vector3(2f, 0.2f, s.Length);
            Models.StaticBox(root, "LaneMark", c + new Vector3(0f, StreetTop, 0f), mark, Palette.LaneMark, solid: false);
        }
    }

    private static void Blocks(CityLayout city)
    {
        var root = Models.Group(null, "Blocks").Transform;
        for (var i = 0; i < city.Blocks.Count; i++)
        {
            var b = city.Blocks[i];
            var a = b.Area;
            // The slab covers the whole block, not just its rim; whatever fills the inner area
            // stands on top of it.
            Models.StaticBox(root, "Sidewalk", a.Center, new Vector3(a.Width, SidewalkTop, a.Depth), Palette.Sidewalk, solid: false);
            var inner = b.Inner;
            var top = new Vector3(inner.Center.X, SidewalkTop, inner.Center.Z);
            // Any other kind of block gets only the slab here; buildings come from their own list
            // in the layout.
            switch (b.Kind)
            {
                case CityBlockKind.Park:
                    Models.StaticBox(root, "Lawn", top, new Vector3(inner.Width, LawnTop - SidewalkTop, inner.Depth), Palette.Park, solid: false);
                    var path = top + new Vector3(0f, LawnTop - SidewalkTop, 0f);
                    Models.StaticBox(root, "Path", path, new Vector3(inner.Width, 0.2f, 14f), Palette.Plaza, solid: false);
                    Models.StaticBox(root, "Path", path, new Vector3(14f, 0.2f, inner.Depth), Palette.Plaza, solid: false);
                    break;
                case CityBlockKind.Plaza:
                    Models.StaticBox(root, "Plaza", top, new Vector3(inner.Width, 0.2f, inner.Depth), Palette.Plaza, solid: false);
                    // Raised by half its height of 5 to rest on the slab; the water disc, 0.4 high
                    // and centred at 5.2, then sits exactly on its rim.
                    var fountain = Models.Cylinder(root, "Fountain", top + new Vector3(0f, 2.5f, 0f), 46f, 5f, Palette.Sidewalk);
                    fountain.IsStatic = true;
                    var pool = Models.Cylinder(root, "FountainWater", top + new Vector3(0f, 5.2f, 0f), 38f, 0.4f, Palette.WaterNear);
                    pool.IsStatic = true;
                    break;
            }
        }
    }

    private static void Buildings(CityLayout city)
    {
        var root = Models.Group(null, "Buildings").Transform;
        for (var i = 0; i < city.Buildings.Count; i++)
        {
            var b = city.Buildings[i];
            // Layout bases do not include the pavement's height, so it is added once here for
            // towers and ordinary buildings alike.
            var baseAt = b.Base + new Vector3(0f, SidewalkTop, 0f);
            if (b.IsTower)
            {
                Tower(root, b, baseAt);
                continue;
            }
            Models.StaticBox(root, "Building", baseAt, b.Size, b.Colour);
            var top = baseAt + new Vector3(0f, b.Size.Y, 0f);
            // Inset by 3 on each side, so a footprint must be wider than 6 both ways for the slab
            // to keep a positive size.
            Models.StaticBox(root, "Roof", top, new Vector3(b.Size.X - 6f, 1.2f, b.Size.Z - 6f), b.Colour * 0.78f, solid: false);
            // A zero upper size means there is no second storey block. When present it starts at
            // the same height as the roof slab and, unlike the slab, is solid.
            if (b.UpperSize != Vector3.Zero) Models.StaticBox(root, "Building", top, b.UpperSize, b.Colour * 0.92f);
        }
    }

    /// <summary>A slim dark tower with glass strips and a red warning light on a short mast.</summary>
    private static void Tower(Transform root, CityBuilding b, Vector3 baseAt)
    {
        var s = b.Size;
        Models.StaticBox(root, "Tower", baseAt, s, b.Colour);
        // The glass starts 14 above the base and is 26 shorter than the tower, so it ends 12 below
        // the top: on a tower of 200 it runs from 14 to 188. Towers must be taller than 26. The
        // added 1.4 makes each strip stand 0.7 proud of two opposite faces, and the two boxes
        // together cover all four.
        var band = baseAt + new Vector3(0f, 14f, 0f);
        Models.StaticBox(root, "TowerGlass", band, new Vector3(s.X * 0.36f, s.Y - 26f, s.Z + 1.4f), Palette.TowerGlass, solid: false);
        Models.StaticBox(root, "TowerGlass", band, new Vector3(s.X + 1.4f, s.Y - 26f, s.Z * 0.36f), Palette.TowerGlass, solid: false);
        var top = baseAt + new Vector3(0f, s.Y, 0f);
        Models.StaticBox(root, "TowerCap", top, new Vector3(s.X * 0.7f, 8f, s.Z * 0.7f), Palette.Tower * 0.8f, solid: false);
        // Centred at 17 with a height of 18, the mast runs from 8, the top of the cap, to 26. The
        // light, 9 across and centred at 28, reaches down to 23.5 and so encloses the mast's tip.
        var mast = Models.Cylinder(root, "TowerMast", top + new Vector3(0f, 17f, 0f), 2.5f, 18f, Palette.Tower * 0.7f);
        mast.IsStatic = true;
        var light = Models.Sphere(root, "TowerLight", top + new Vector3(0f, 28f, 0f), new Vector3(9f, 9f, 9f), Palette.WarningLight, unlit: true);
        light.IsStatic = true;
    }

    private static void Trees(CityLayout city)
    {
        var root = Models.Group(null, "Trees").Transform;
        for (var i = 0; i < city.Trees.Count; i++)
        {
            var t = city.Trees[i];
            var colour = i % 3 == 0 ? Palette.TreeLight : Palette.Tree;
            // The crown height gives the centre of the ball, which reaches 1.15 radii below it.
            // With a radius of 10 the crown hangs 11.5 below its centre, so a smaller crown height
            // would sink it into the lawn.
            var crown = Models.Sphere(root, "Tree", t.Base + new Vector3(0f, LawnTop + t.CrownHeight, 0f),
                new Vector3(t.Radius * 2f, t.Radius * 2.3f, t.Radius * 2f), colour);
            crown.IsStatic = true;
        }
    }

    private static void Cliffs(CityLayout city)
    {
        var root = Models.Group(null, "Cliffs").Transform;
        for (var i = 0; i < city.Cliffs.Count; i++)
        {
            var c = city.Cliffs[i];
            Models.StaticBox(root, c.IsWall ? "Cliff" : "Hill", c.Base, c.Size, c.Colour, c.Yaw);
            // Hills, and wall pieces whose base is above ground level, get no ledge.
            if (!c.IsWall || c.Base.Y > 0f) continue;
            // a lighter ledge near the top breaks the wall's flat face
            var ledge = new Vector3(c.Size.X + 20f, 30f, c.Size.Z + 20f);
            Models.StaticBox(root, "CliffLedge", c.Base + new Vector3(0f, c.Size.Y * 0.62f, 0f), ledge, c.Colour * 1.08f, solid: false);
        }

        // past the wall nothing is open: climbing over it and leaving the map is a hit like any other
        var edges = Models.Group(null, "MapEdges").Transform;
        var m = city.Map;
        const float thick = 200f;
        const float high = 6000f;
        var span = m.Width + 2f * thick;
        // Moving each box out by half its thickness puts its inner face on the map border, so no
        // playable space is lost.
        Edge(edges, new Vector3(m.Center.X, 0f, m.MinZ - thick * 0.5f), new Vector3(span, high, thick));
        Edge(edges, new Vector3(m.Center.X, 0f, m.MaxZ + thick * 0.5f), new Vector3(span, high, thick));
        Edge(edges, new Vector3(m.MinX - thick * 0.5f, 0f, m.Center.Z), new Vector3(thick, high, span));
        Edge(edges, new Vector3(m.MaxX + thick * 0.5f, 0f, m.Center.Z), new Vector3(thick, high, span));
    }

    /// <summary>
    /// Only a collider is added, no mesh, which keeps the barrier invisible. The position is local,
    /// so the parent group has to stay unmoved and unscaled.
    /// </summary>
    private static void Edge(Transform parent, Vector3 basePos, Vector3 size)
    {
        var go = new GameObject("MapEdge", parent);
        go.Transform.LocalPosition = basePos + new Vector3(0f, size.Y * 0.5f, 0f);
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        go.IsStatic = true;
    }

    /// <summary>One zone over the whole water: crossing from one zone into another would restart the alarm count.</summary>
    private static void AlertZones(SceneContext ctx)
    {
        var water = ctx.City.Water;
        var go = new GameObject("AlertZone") { Tag = "ALERT", Layer = SceneLayers.Zones };
        // Shifting the centre by 20 and narrowing by 40 leaves a free strip along the shore while
        // the seaward edge stays put. Water from 0 to 1000 gives a zone from 40 to 1000.
        // Vertically it spans zero to the zone's top.
        go.Transform.LocalPosition = new Vector3(water.Center.X + 20f, AlertZoneTop * 0.5f, water.Center.Z);
        go.Transform.LocalScale = new Vector3(water.Width - 40f, AlertZoneTop, water.Depth);
        var box = go.AddComponent<BoxCollider>();
        // As a trigger it reports entry without blocking flight, unlike the solid map edges.
        box.IsTrigger = true;
        go.IsStatic = true;
        ctx.Register(go);
    }

    private static void SpawnPoints(SceneContext ctx)
    {
        var root = Models.Group(null, "SpawnPoints").Transform;
        for (var i = 0; i < ctx.City.SpawnPoints.Count; i++)
        {
            var sp = ctx.City.SpawnPoints[i];
            var go = new GameObject("SpawnPoint" + i, root);
            go.Transform.LocalPosition = sp.Position;
            go.Transform.LocalRotation = sp.Rotation;
            // Added in layout order, so the index in the object's name matches its place in the
            // list as long as the list started empty.
            ctx.SpawnPoints.Add(go.Transform);
        }
    }
}
