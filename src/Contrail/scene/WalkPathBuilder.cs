using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// A walk path round every block, along the middle of its sidewalk: corners "0" to "3" (south-west,
/// north-west, north-east, south-east, so pedestrians walk clockwise seen from above), a spawn point on
/// corner 2 and one halfway along the first side, where a pedestrian heads for corner 1 like one that
/// set out from corner 0. Every spawn point checks the aircraft's distance every frame, so there are
/// few of them.
/// </summary>
public static class WalkPathBuilder
{
    public const float SidewalkTop = 1.2f;

    public static List<WalkPath> Build(SceneContext ctx)
    {
        var spawns = new List<WalkPath>();
        var city = ctx.City;
        for (var i = 0; i < city.Blocks.Count; i++)
        {
            var b = city.Blocks[i];
            var ring = b.Area.Shrink(city.SidewalkWidth * 0.5f);
            var centre = new Vector3(ring.Center.X, SidewalkTop, ring.Center.Z);
            var path = new GameObject("WalkPath");
            path.Transform.Position = centre;
            var cornerGroup = Models.Group(path.Transform, "Corners");
            var corners = new[]
            {
                new Vector3(ring.MinX, SidewalkTop, ring.MinZ),
                new Vector3(ring.MinX, SidewalkTop, ring.MaxZ),
                new Vector3(ring.MaxX, SidewalkTop, ring.MaxZ),
                new Vector3(ring.MaxX, SidewalkTop, ring.MinZ),
            };
            for (var k = 0; k < 4; k++)
            {
                var corner = new GameObject(k.ToString(), cornerGroup.Transform);
                corner.Transform.Position = corners[k];
            }
            spawns.Add(Spawn(path.Transform, corners[2]));
            spawns.Add(Spawn(path.Transform, (corners[0] + corners[1]) * 0.5f));
        }
        return spawns;
    }

    private static WalkPath Spawn(Transform path, Vector3 at)
    {
        var go = new GameObject("PersonSpawn", path);
        go.Transform.Position = at;
        var marker = go.AddComponent<MeshRenderer>();
        marker.Mesh = Mesh.Cylinder;
        marker.Color = Palette.Accent;
        // left unscaled: the pedestrians it makes are its children and turn inside it
        return go.AddComponent<WalkPath>();
    }
}
