using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Lays the traffic on the street grid: one lane each way on the right, a spawn point per lane in the
/// middle of every stretch of a main avenue, and at every crossing a junction trigger per approach
/// with the marker routes across (straight, left, right, where those streets go on) and one signal.
/// The triggers sit a little before the crossing, narrow enough that cars leaving the crossing in the
/// other lane pass them untouched; a car waits there with its nose short of the cross traffic.
/// </summary>
public static class RoadNetworkBuilder
{
    public const float RoadTop = 0.6f;
    public const float TriggerGap = 60f;
    public const float TriggerDepth = 10f;
    public const float TriggerWidth = 10f;
    public const float TriggerHeight = 30f;
    public const float ExitNear = 20f;
    public const float ExitFar = 160f;

    /// <summary>A right turn's markers: how far before the lanes' meeting point it sets off, and its point inside the corner (short of the crossing's edge, inside the lane out).</summary>
    public const float RightTurnEarly = 10f;
    public const float RightTurnShort = 10f;
    public const float RightTurnInside = 4f;

    /// <summary>Room left between a route's last marker and the next crossing's centre: the widest street's half, the trigger's gap and depth.</summary>
    public const float LastMarkerShort = CityPlanner.MainWidth * 0.5f + TriggerGap + TriggerDepth;

    private static readonly Vector3[] Headings =
    {
        new(0f, 0f, 1f), new(1f, 0f, 0f), new(0f, 0f, -1f), new(-1f, 0f, 0f),
    };

    /// <summary>What was laid, for tests and tools.</summary>
    public sealed class Network
    {
        public List<Waypoint> SpawnPoints { get; } = new();

        public List<Junction> Junctions { get; } = new();

        public List<JunctionList> Crossings { get; } = new();

        public List<GameObject> Markers { get; } = new();
    }

    /// <summary>The right-hand side of a heading seen from above (x east, z north).</summary>
    public static Vector3 Right(Vector3 h) => new(h.Z, 0f, -h.X);

    /// <summary>The lane centre's distance from the street's centre line.</summary>
    public static float LaneOffset(CityStreet s) => s.Width * 0.25f;

    public static Network Build(SceneContext ctx)
    {
        var city = ctx.City;
        var net = new Network();
        var markers = Models.Group(null, "RoadMarkers").Transform;
        var along = CrossingsAlong(city);
        // every junction trigger spawns too, so the side streets get their cars at the crossings; the
        // main avenues also get a spawn point per lane in the middle of each stretch
        for (var i = 0; i < city.Streets.Count; i++)
        {
            if (city.Streets[i].IsMain) StreetSpawns(net, city.Streets[i], along[i]);
        }
        for (var i = 0; i < city.Crossings.Count; i++) Crossing(net, city, city.Crossings[i], along, markers);
        return net;
    }

    /// <summary>For each street, the positions along it (x or z) of its crossings, in order.</summary>
    private static List<float>[] CrossingsAlong(CityLayout city)
    {
        var along = new List<float>[city.Streets.Count];
        for (var i = 0; i < along.Length; i++) along[i] = new List<float>();
        for (var i = 0; i < city.Crossings.Count; i++)
        {
            var c = city.Crossings[i];
            along[c.StreetAlongX].Add(c.Position.X);
            along[c.StreetAlongZ].Add(c.Position.Z);
        }
        for (var i = 0; i < along.Length; i++) along[i].Sort();
        return along;
    }

    private static void StreetSpawns(Network net, CityStreet s, List<float> stops)
    {
        var dir = s.Direction;
        var right = Right(dir);
        var off = LaneOffset(s);
        var rot = VectorMath.LookRotation(dir, Vector3.UnitY);
        for (var k = 0; k + 1 < stops.Count; k++)
        {
            var mid = (stops[k] + stops[k + 1]) * 0.5f;
            var centre = s.RunsAlongX ? new Vector3(mid, RoadTop, s.Start.Z) : new Vector3(s.Start.X, RoadTop, mid);
            net.SpawnPoints.Add(SpawnPoint(centre + right * off, rot, reverse: false));
            net.SpawnPoints.Add(SpawnPoint(centre - right * off, rot, reverse: true));
        }
    }

    private static Waypoint SpawnPoint(Vector3 position, Quaternion rotation, bool reverse)
    {
        var go = new GameObject("CarSpawn");
        go.Transform.SetPositionAndRotation(position, rotation);
        var marker = go.AddComponent<MeshRenderer>();
        marker.Mesh = Mesh.Cone;
        marker.Color = Palette.Accent;
        var w = go.AddComponent<Waypoint>();
        w.reverse = reverse;
        return w;
    }

    private static void Crossing(Network net, CityLayout city, CityCrossing c, List<float>[] along, Transform markerRoot)
    {
        var sx = city.Streets[c.StreetAlongX];
        var sz = city.Streets[c.StreetAlongZ];
        var centre = new Vector3(c.Position.X, RoadTop, c.Position.Z);
        var group = Models.Group(markerRoot, "Crossing" + c.Index).Transform;

        // which ways the streets go on from here, and the markers of each way out
        var exits = new GameObject?[4, 3];
        for (var e = 0; e < 4; e++)
        {
            var h = Headings[e];
            if (!Continues(c, h, along)) continue;
            var (street, cross) = Streets(h, sx, sz);
            var half = cross.Width * 0.5f;
            var lane = Right(h) * LaneOffset(street);
            var room = RoomAhead(c, h, along);
            exits[e, 0] = Marker(net, group, centre + h * (half + ExitNear) + lane);
            var far = half + MathF.Min(ExitFar, room * 0.4f);
            exits[e, 1] = Marker(net, group, centre + h * far + lane);
            // The last one far down the lane, short of the next crossing's approach: a car steering for a
            // point of its lane that far off is on the lane and lined up with it by the time the route
            // ends, so it drives straight on in its lane instead of drifting off it at an angle.
            var last = room - LastMarkerShort;
            if (last > far + 2f * MyCar.MarkerReach) exits[e, 2] = Marker(net, group, centre + h * last + lane);
        }

        // a root object: the frame's activity test for it is a single look, not a walk up the groups
        var signal = Models.Group(null, "Signal", centre);
        signal.Layer = AmbienceLayers.Junction;
        signal.IsStatic = true;
        var square = signal.AddComponent<BoxCollider>();
        square.IsTrigger = true;
        square.Size = new Vector3(sz.Width, TriggerHeight, sx.Width);
        square.Center = new Vector3(0f, TriggerHeight * 0.5f - 5f, 0f);
        var list = signal.AddComponent<JunctionList>();
        net.Crossings.Add(list);
        // the main street's approaches come first: they get the green first when both wait
        for (var pass = 0; pass < 2; pass++)
        {
            for (var a = 0; a < 4; a++)
            {
                var h = Headings[a];
                var (street, cross) = Streets(h, sx, sz);
                var mainFirst = street.IsMain && !cross.IsMain;
                if (mainFirst != (pass == 0)) continue;
                if (!Continues(c, -h, along)) continue; // nothing arrives from that side
                var junction = Approach(net, group, centre, h, a, street, cross, sx, sz, exits);
                list.list.Add(junction.GameObject);
            }
        }
    }

    private static Junction Approach(Network net, Transform group, Vector3 centre, Vector3 h, int a, CityStreet street, CityStreet cross,
        CityStreet sx, CityStreet sz, GameObject?[,] exits)
    {
        var right = Right(h);
        var off = LaneOffset(street);
        var half = cross.Width * 0.5f;
        // static: it never moves, so physics leaves it alone between structural changes
        var go = new GameObject("Junction") { Tag = "Junction", Layer = AmbienceLayers.Junction, IsStatic = true };
        // on the road, facing the way in: the trigger's own spawn puts its car there
        go.Transform.SetPositionAndRotation(centre - h * (half + TriggerGap + TriggerDepth * 0.5f) + right * off, VectorMath.LookRotation(h, Vector3.UnitY));
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(TriggerWidth, TriggerHeight, TriggerDepth);
        box.Center = new Vector3(0f, TriggerHeight * 0.5f - 5f, 0f);
        var junction = go.AddComponent<Junction>();
        var routes = go.AddComponent<Waypoint>();
        net.Junctions.Add(junction);

        var straight = a;
        var toRight = (a + 1) % 4;
        var toLeft = (a + 3) % 4;
        if (exits[straight, 0] is { } s0)
        {
            routes.STRAIGHT.Add(s0);
            routes.STRAIGHT.Add(exits[straight, 1]!);
            if (exits[straight, 2] is { } s2) routes.STRAIGHT.Add(s2);
        }
        if (exits[toRight, 0] is not null)
        {
            // A car turns as it steers for a marker, lagging behind it, and it turns about its middle, so
            // its nose swings out. Steering for the lanes' meeting point and then for the far markers of
            // the lane out, it cuts the corner and comes into that lane at an angle, its nose over the
            // lane beside it where the cars coming the other way wait. It sets off round the corner a
            // little before the meeting point instead, steers for a point inside the corner just short of
            // the crossing's edge, and comes out of the turn lined up with the lane out.
            var hr = Headings[toRight];
            var (outStreet, outCross) = Streets(hr, sx, sz);
            var outHalf = outCross.Width * 0.5f;
            var laneOut = Right(hr) * LaneOffset(outStreet);
            routes.RIGHT.Add(Marker(net, group, centre + right * off - h * (LaneOffset(outStreet) + RightTurnEarly)));
            routes.RIGHT.Add(Marker(net, group, centre + hr * (outHalf - RightTurnShort) + laneOut - h * RightTurnInside));
            routes.RIGHT.Add(exits[toRight, 1]!);
            if (exits[toRight, 2] is { } r2) routes.RIGHT.Add(r2);
        }
        if (exits[toLeft, 0] is { } l0)
        {
            // past the middle of the crossing before turning, so the turn keeps to the far lane
            var (outStreet, _) = Streets(Headings[toLeft], sx, sz);
            routes.LEFT.Add(Marker(net, group, centre + h * LaneOffset(outStreet) + right * (off * 0.3f)));
            routes.LEFT.Add(l0);
            routes.LEFT.Add(exits[toLeft, 1]!);
            if (exits[toLeft, 2] is { } l2) routes.LEFT.Add(l2);
        }
        return junction;
    }

    /// <summary>The street a heading drives along and the one it crosses.</summary>
    private static (CityStreet Street, CityStreet Cross) Streets(Vector3 h, CityStreet sx, CityStreet sz) =>
        h.X != 0f ? (sx, sz) : (sz, sx);

    private static bool Continues(CityCrossing c, Vector3 h, List<float>[] along) => RoomAhead(c, h, along) > 0f;

    /// <summary>Distance to the next crossing along a heading, or 0 when the street ends here.</summary>
    private static float RoomAhead(CityCrossing c, Vector3 h, List<float>[] along)
    {
        var stops = h.X != 0f ? along[c.StreetAlongX] : along[c.StreetAlongZ];
        var here = h.X != 0f ? c.Position.X : c.Position.Z;
        var sign = h.X != 0f ? h.X : h.Z;
        var best = 0f;
        for (var i = 0; i < stops.Count; i++)
        {
            var d = (stops[i] - here) * sign;
            if (d > 1f && (best == 0f || d < best)) best = d;
        }
        return best;
    }

    // A bare point: the run hides the markers' renderers anyway, and thousands of hidden renderers
    // would still be walked by the renderer and the engine every frame.
    private static GameObject Marker(Network net, Transform group, Vector3 position)
    {
        var go = new GameObject("Waypoint", group) { Tag = "Waypoint" };
        go.Transform.Position = position;
        net.Markers.Add(go);
        return go;
    }
}
