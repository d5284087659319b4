using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The intro's stage: the intro plane with its camera and its trigger box, the target plane "Plane Only",
/// the animated camera with its two shots, the missile camera, the menu and play water, and the camera
/// switcher on the game manager. The stage is laid out around the intro launcher when the threats have
/// placed one, in a frame whose +x is the intro plane's heading.
/// </summary>
public static class IntroStageBuilder
{
    /// <summary>Where the intro launcher stands in the stage frame (ahead and to the left of the box, on the ground).</summary>
    public static readonly Vector3 LauncherSpot = new(160f, 0f, 260f);

    public static readonly Vector3 BoxSpot = new(0f, 300f, 0f);
    public static readonly Vector3 PlaneStart = new(-320f, 300f, 0f);
    public static readonly Vector3 TargetSpot = new(160f, 330f, 40f);

    public const float IntroPlaneSpeed = 90f;

    /// <summary>How far along the launcher's aim the target plane waits.</summary>
    public const float TargetDistance = 300f;

    public static void Build(SceneContext ctx)
    {
        var launcher = FindIntroMissile(ctx.Runtime);
        var (origin, yaw) = Frame(ctx, launcher);
        var stage = Models.Group(null, "IntroStage", origin);
        stage.Transform.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
        var s = stage.Transform;

        var box = Models.Group(s, "IntroBox", BoxSpot);
        var trigger = box.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(30f, 200f, 200f);

        var target = ctx.Register(Models.Group(s, "Plane Only", TargetSpot));
        IntroModels.Aircraft(target.Transform, Palette.HeliBlack, Palette.AircraftRed);
        target.AddComponent<planonlyrun>();

        var plane = ctx.Register(Models.Group(s, "IntroPlane", PlaneStart));
        IntroModels.Aircraft(plane.Transform, Palette.AircraftWhite, Palette.AircraftRed);
        plane.AddComponent<BoxCollider>().Size = new Vector3(22f, 6f, 22f);
        var body = plane.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var intro = plane.AddComponent<planestart>();
        intro.speed = IntroPlaneSpeed;
        intro.collideBox = trigger;
        intro.plan = target;
        // the launcher and its missile come on stage with Play
        var hidden = new List<GameObject>();
        if (ctx.Named.TryGetValue("IntroLauncher", out var figure) && figure) hidden.Add(figure);
        if (launcher && !hidden.Contains(launcher!.GameObject) && !IsBelow(launcher.Transform, hidden)) hidden.Add(launcher.GameObject);
        intro.planehide = hidden.ToArray();

        // the menu is seen from behind and above the waiting intro plane, across the city ahead
        var planCam = Models.Group(plane.Transform, "PlaneCameraRig", new Vector3(-80f, 22f, 0f));
        planCam.Transform.LocalRotation = EulerMath.FromEuler(12f, 90f, 0f);
        Cam(planCam);

        var launcherAt = launcher ? launcher!.Transform.Position : s.TransformPoint(LauncherSpot);
        var anim = AnimatedCamera(ctx.City, s, launcherAt, s.TransformPoint(TargetSpot));

        var missileCam = new GameObject("MissileCameraRig");
        missileCam.Transform.Position = launcherAt - s.TransformDirection(Vector3.UnitX) * 45f + Vector3.UnitY * 14f;
        Cam(missileCam);
        var follow = missileCam.AddComponent<smoothfollowninja>();
        follow.target = launcher ? launcher!.Transform : target.Transform;
        follow.distance = 45f;
        follow.height = 14f;

        var (menuWater, playWater) = Water(ctx);

        var gm = ctx.GameManager;
        var switcher = gm.GetComponent<cameramanager>() ?? gm.AddComponent<cameramanager>();
        switcher.plancamera = planCam;
        switcher.animcamera = anim;
        switcher.misilecamera = missileCam;
        switcher.maincamera = ctx.PlayCamera;
        switcher.WaterDisable = menuWater;
        switcher.gamewater = playWater;
    }

    /// <summary>The object of the intro missile, placed by the threats' part of the scene; none when it is absent.</summary>
    private static missilestart? FindIntroMissile(Runtime rt)
    {
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var m = objects[i].GetComponent<missilestart>();
            if (m) return m;
        }
        return null;
    }

    /// <summary>
    /// The stage frame. With an intro launcher the target plane waits where the launcher aims, about
    /// 300 ahead of it, and the intro plane comes in along the aim's heading; without one the stage
    /// stands before the first aircraft's start.
    /// </summary>
    private static (Vector3 Origin, float Yaw) Frame(SceneContext ctx, missilestart? launcher)
    {
        if (launcher)
        {
            var t = launcher!.Transform;
            var heading = t.Forward;
            heading.Y = 0f;
            if (heading.LengthSquared() < 1e-4f) heading = Vector3.UnitZ;
            heading = Vector3.Normalize(heading);
            var target = t.Position + t.Forward * TargetDistance;
            // high enough that the intro plane's path and its camera clear the roofs
            target.Y = MathF.Max(target.Y, TargetSpot.Y);
            // a yaw of y turns the stage's +x to (cos y, 0, -sin y)
            var yaw = MathF.Atan2(-heading.Z, heading.X) * 180f / MathF.PI;
            var origin = target - VectorMath.Rotate(TargetSpot, EulerMath.FromEuler(0f, yaw, 0f));
            return (origin, yaw);
        }
        var spawn = ctx.City.SpawnPoints.Count > 0 ? ctx.City.SpawnPoints[0] : new CitySpawn(0, new Vector3(0f, CityLayout.SpawnHeight, 0f), 0f);
        var forward = spawn.Forward;
        var ground = new Vector3(spawn.Position.X, 0f, spawn.Position.Z);
        return (ground - forward * 600f, MathF.Atan2(-forward.Z, forward.X) * 180f / MathF.PI);
    }

    private static bool IsBelow(Transform t, List<GameObject> roots)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (roots.Contains(p.GameObject)) return true;
        }
        return false;
    }

    private static Camera Cam(GameObject go)
    {
        var cam = go.AddComponent<Camera>();
        cam.FarClipPlane = 6000f;
        cam.FieldOfView = 60f;
        cam.Depth = 1f;
        return cam;
    }

    /// <summary>
    /// The animated camera: "1anim" looks over the target plane as if from a cockpit beside it, "2anim"
    /// swings down to the launcher in time for its shot and tilts up after the missile.
    /// </summary>
    private static GameObject AnimatedCamera(CityLayout city, Transform stage, Vector3 launcherWorld, Vector3 targetWorld)
    {
        var rig = new GameObject("AnimCameraRig");
        var camGo = new GameObject("AnimCamera", rig.Transform);
        Cam(camGo);
        camGo.AddComponent<CameraShake>();
        var anim = rig.AddComponent<Animation>();
        var t = targetWorld;
        var l = launcherWorld;
        var ahead = stage.TransformDirection(Vector3.UnitX);
        var side = stage.TransformDirection(Vector3.UnitZ);
        var up = Vector3.UnitY;
        anim.AddClip(IntroModels.Shot("1anim",
            (0f, t - ahead * 70f + up * 14f, t + ahead * 60f),
            (1.6f, t - ahead * 45f + up * 22f + side * 40f, t + ahead * 40f),
            (3.3f, t + ahead * 20f + up * 40f + side * 90f, t)));
        // the launcher stands among the buildings: the camera takes the first spot near it that sees it
        // over the roofs, then rises and backs off as the missile leaves
        var seeLauncher = l + up * 4f;
        var near = ClearEye(city, seeLauncher, -ahead, -side);
        var rise = near + up * 25f - ahead * 20f;
        var follow = l + (t - l) * 0.4f;
        if (!ClearView(city, rise, follow) || !ClearView(city, rise, seeLauncher)) rise = near;
        anim.AddClip(IntroModels.Shot("2anim",
            (0f, t - side * 50f + up * 30f - ahead * 30f, t),
            (1.2f, near, seeLauncher),
            (2.8f, rise, follow)));
        camGo.Transform.Position = t - ahead * 70f + up * 14f;
        camGo.Transform.LookAt(t + ahead * 60f);
        var shots = rig.AddComponent<camninja>();
        shots.anim = anim;
        return rig;
    }

    /// <summary>A point looking at <paramref name="at"/> from behind and beside, as low as the roofs around allow.</summary>
    private static Vector3 ClearEye(CityLayout city, Vector3 at, Vector3 back, Vector3 side)
    {
        float[] heights = { 45f, 70f, 100f, 140f, 200f };
        float[] distances = { 60f, 30f, 12f };
        float[] turns = { 0f, 40f, -40f, 90f, -90f, 140f, -140f, 180f };
        for (var h = 0; h < heights.Length; h++)
        {
            for (var d = 0; d < distances.Length; d++)
            {
                for (var k = 0; k < turns.Length; k++)
                {
                    var a = turns[k] * MathF.PI / 180f;
                    var dir = Vector3.Normalize(back * MathF.Cos(a) + side * MathF.Sin(a) + back * 0.6f + side * 0.6f);
                    var eye = at + dir * distances[d] + Vector3.UnitY * heights[h];
                    if (ClearView(city, eye, at)) return eye;
                }
            }
        }
        return at + Vector3.UnitY * 260f;
    }

    /// <summary>True when no building stands between the two points (a few units next to the far one do not count).</summary>
    internal static bool ClearView(CityLayout city, Vector3 eye, Vector3 at)
    {
        var length = Vector3.Distance(eye, at);
        var steps = Math.Max(1, (int)(length / 4f));
        var buildings = city.Buildings;
        for (var s = 0; s <= steps; s++)
        {
            var p = Vector3.Lerp(eye, at, s / (float)steps);
            if (Vector3.Distance(p, at) < 6f) break;
            for (var i = 0; i < buildings.Count; i++)
            {
                var b = buildings[i];
                if (Inside(p, b.Base, b.Size, 0f)) return false;
                // an upper storey stands on the middle of the roof
                if (b.UpperSize != Vector3.Zero && Inside(p, b.Base, b.UpperSize, b.Size.Y)) return false;
            }
        }
        return true;
    }

    private static bool Inside(Vector3 p, Vector3 baseCentre, Vector3 size, float bottom)
    {
        const float margin = 2f;
        return p.Y >= bottom - margin && p.Y <= bottom + size.Y + margin
            && MathF.Abs(p.X - baseCentre.X) <= size.X * 0.5f + margin && MathF.Abs(p.Z - baseCentre.Z) <= size.Z * 0.5f + margin;
    }

    /// <summary>The menu's calm water and the play water with a rougher surface, over the map's water.</summary>
    private static (GameObject Menu, GameObject Play) Water(SceneContext ctx)
    {
        var area = ctx.City.Water;
        var centre = area.Center;
        var size = new Vector3(area.Width, 1f, area.Depth);
        var menu = ctx.Register(Models.Group(null, "MenuWater", centre + new Vector3(0f, 0.6f, 0f)));
        Models.Part(menu.Transform, "Surface", Mesh.Plane, Vector3.Zero, size, Palette.WaterNear);
        var play = ctx.Register(Models.Group(null, "GameWater", centre + new Vector3(0f, 0.6f, 0f)));
        Models.Part(play.Transform, "Surface", Mesh.Plane, Vector3.Zero, size, Palette.Tint(Palette.WaterNear, 0.9f, 0f));
        // crests across the play water: wind, and the missile chase that goes with it
        var crests = Models.Group(play.Transform, "Crests");
        var rows = Math.Max(1, (int)(area.Depth / 140f));
        for (var i = 0; i < rows; i++)
        {
            var z = area.MinZ + (i + 0.5f) * area.Depth / rows - centre.Z;
            var crest = Models.Box(crests.Transform, "Crest", new Vector3(((i * 37) % 90) - 45f, 0.4f, z), new Vector3(area.Width * 0.85f, 0.5f, 6f), Palette.Foam);
            crest.IsStatic = true;
        }
        return (menu, play);
    }
}
