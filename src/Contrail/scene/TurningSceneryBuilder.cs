/*
 * Builds four independent groups of moving scenery, each under its own parentless root and placed
 * from the city layout. In each, the turning part is an empty pivot that carries a spin component
 * (wingrotation, Rotate or wingrotateX), and the visible pieces hang under it in local
 * coordinates, so they turn as one. Masts, poles and nacelles sit outside the pivot and are marked
 * static; the pivots must not be, because they move. The four steps share no state, so their order
 * is free.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Scenery that keeps turning: an offshore wind farm whose rotors face the city, radar dishes on a few
/// roofs and turning signs along the beach, and water wheels on mills at the shore. All of it stays
/// below the flight band, so none of it needs a collider.
/// </summary>
public static class TurningSceneryBuilder
{
    public static readonly Color TurbineWhite = Color.FromHex("#EEF1F4");
    public static readonly Color DishGrey = Color.FromHex("#D5D9DE");
    public static readonly Color MillWall = Color.FromHex("#C9A97A");
    public static readonly Color MillRoof = Color.FromHex("#8A4B32");
    public static readonly Color Wood = Color.FromHex("#7A5233");

    public static void Build(SceneContext ctx)
    {
        var city = ctx.City;
        WindFarm(city);
        RadarDishes(city);
        BeachSigns(city);
        WaterMills(city);
    }

    private static void WindFarm(CityLayout city)
    {
        var root = Models.Group(null, "WindFarm").Transform;
        var x = city.Water.MinX + 1500f;
        var n = 0;
        // Eight turbines, from z = -4200 to 4200. Odd ones stand 350 further out, which staggers
        // the row, and speeds cycle 24, 30, 36 so that neighbours do not turn in step.
        for (var z = -4200f; z <= 4200f; z += 1200f, n++)
        {
            var at = new Vector3(x + (n % 2) * 350f, 0f, z);
            Turbine(root, at, 24f + (n % 3) * 6f);
        }
    }

    private static void Turbine(Transform root, Vector3 at, float speed)
    {
        // The hub sits at 143 and the blades reach 56 from it, so the tips sweep from 87 up to
        // 199. Raising either number lifts that top toward the flight band.
        const float height = 140f;
        var mast = Models.Cylinder(root, "TurbineTower", at + new Vector3(0f, height * 0.5f, 0f), 6f, height, TurbineWhite);
        mast.IsStatic = true;
        var nacelle = Models.Box(root, "Nacelle", at + new Vector3(2f, height + 3f, 0f), new Vector3(16f, 7f, 7f), TurbineWhite);
        nacelle.IsStatic = true;
        // the rotor's own vertical axis lies along x, toward the city, so it turns in the y-z plane
        var rotor = Models.Group(root, "Rotor", at + new Vector3(-7f, height + 3f, 0f));
        rotor.Transform.LocalRotation = EulerMath.FromEuler(0f, 0f, 90f);
        rotor.AddComponent<wingrotation>().speed = speed;
        for (var b = 0; b < 3; b++)
        {
            var a = b * 120f;
            var rad = a * MathF.PI / 180f;
            // The box is centred 28 out and is 56 long, so it runs from the hub to the tip. The
            // yaw must match the angle of the offset: at 120 degrees the centre is (24.2, 0, -14)
            // and the length points the same way.
            Models.Box(rotor.Transform, "Blade", new Vector3(MathF.Sin(rad) * 28f, 0f, MathF.Cos(rad) * 28f), new Vector3(4f, 1.2f, 56f), TurbineWhite,
                new Vector3(0f, a, 0f));
        }
    }

    private static void RadarDishes(CityLayout city)
    {
        var root = Models.Group(null, "RadarDishes").Transform;
        var placed = new List<Vector3>();
        for (var i = 0; i < city.Buildings.Count && placed.Count < 10; i++)
        {
            var b = city.Buildings[i];
            // Only plain blocks 90 to 170 high with at least 60 by 60 of roof qualify. The roof
            // height below comes from Size alone, so buildings with an upper part are passed over.
            if (b.IsTower || b.UpperSize != Vector3.Zero || b.Size.Y < 90f || b.Size.Y > 170f || b.Size.X < 60f || b.Size.Z < 60f) continue;
            var far = true;
            for (var k = 0; k < placed.Count; k++)
            {
                // First come, first served in list order: a roof within 1600 of an accepted one is
                // dropped, so a small city may get fewer than ten dishes.
                if (Vector3.Distance(placed[k], b.Base) < 1600f) { far = false; break; }
            }
            if (!far) continue;
            placed.Add(b.Base);
            var roof = b.Base + new Vector3(0f, WalkPathBuilder.SidewalkTop + b.Size.Y + 1.2f, 0f);
            Dish(root, roof);
        }
    }

    private static void Dish(Transform root, Vector3 roof)
    {
        var mast = Models.Cylinder(root, "RadarMast", roof + new Vector3(0f, 5f, 0f), 3f, 10f, DishGrey);
        mast.IsStatic = true;
        // tilted back toward the sky; it spins about the world vertical and keeps the tilt
        var head = Models.Group(root, "RadarDish", roof + new Vector3(0f, 12f, 0f));
        head.Transform.LocalRotation = EulerMath.FromEuler(-30f, 0f, 0f);
        head.AddComponent<Rotate>();
        // The quarter turn about x lays the disc's axis along the head's z, the direction in which
        // the feed sticks out.
        Models.Cylinder(head.Transform, "Dish", new Vector3(0f, 0f, 2f), 24f, 1.5f, DishGrey, new Vector3(90f, 0f, 0f));
        Models.Box(head.Transform, "Feed", new Vector3(0f, 0f, 7f), new Vector3(1.2f, 1.2f, 10f), Color.FromHex("#8E959E"));
    }

    private static void BeachSigns(CityLayout city)
    {
        var root = Models.Group(null, "BeachSigns").Transform;
        var x = city.Beach.Center.X;
        for (var z = -3600f; z <= 3600f; z += 2400f)
        {
            var at = new Vector3(x, 0.8f, z);
            var pole = Models.Cylinder(root, "SignPole", at + new Vector3(0f, 14f, 0f), 2.5f, 28f, Color.FromHex("#6E7178"));
            pole.IsStatic = true;
            var sign = Models.Group(root, "TurningSign", at + new Vector3(0f, 36f, 0f));
            sign.AddComponent<Rotate>();
            Models.Box(sign.Transform, "Board", Vector3.Zero, new Vector3(30f, 14f, 2f), Palette.Accent);
            // Slightly deeper than the board (2.4 against 2), so the stripe stands 0.2 proud on
            // both faces instead of flickering in the same plane.
            Models.Box(sign.Transform, "Stripe", Vector3.Zero, new Vector3(26f, 4f, 2.4f), Palette.AircraftRed);
        }
    }

    private static void WaterMills(CityLayout city)
    {
        var root = Models.Group(null, "WaterMills").Transform;
        var shore = city.Water.MinX;
        for (var z = -2400f; z <= 2400f; z += 2400f)
        {
            Models.StaticBox(root, "MillHouse", new Vector3(shore - 24f, 0.8f, z), new Vector3(40f, 26f, 34f), MillWall, solid: false);
            // Boxes made this way are placed by their underside: the walls start at 0.8 and are 26
            // high, so the roof starts at 26.8.
            Models.StaticBox(root, "MillRoof", new Vector3(shore - 24f, 26.8f, z), new Vector3(44f, 6f, 38f), MillRoof, solid: false);
            // the axle comes out of the wall toward the water: the wheel turns about its own x axis
            var wheel = Models.Group(root, "WaterWheel", new Vector3(shore + 4f, 8f, z));
            wheel.AddComponent<wingrotateX>().speed = 20f;
            Models.Cylinder(wheel.Transform, "Hub", Vector3.Zero, 6f, 5f, Wood, new Vector3(0f, 0f, 90f));
            // Two crossed beams give four paddles of radius 13. With the axle at 8 they dip to 5
            // below zero.
            Models.Box(wheel.Transform, "PaddlesUp", Vector3.Zero, new Vector3(4f, 26f, 4f), Wood);
            Models.Box(wheel.Transform, "PaddlesAcross", Vector3.Zero, new Vector3(4f, 4f, 26f), Wood);
        }
    }
}
