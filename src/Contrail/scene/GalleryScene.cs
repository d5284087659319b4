using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Every template on a pad under the game's light and fog, with a camera circling slowly: a place to
/// tune the look of models without flying. The templates show as they look in play (flames lit,
/// rotors turning, explosions on a loop) but nothing flies off.
/// </summary>
public static class GalleryScene
{
    public const float Spacing = 40f;
    public const int Columns = 5;

    public static SceneContext Build(Runtime rt, GameOptions options)
    {
        var ctx = new SceneContext(rt, options, CityPlanner.Plan(options.CitySeed));
        TemplateBuilder.Build(ctx);

        var names = new List<string>(ctx.Templates.Keys);
        var rows = (names.Count + Columns - 1) / Columns;
        Models.StaticBox(null, "Pad", new Vector3(0f, -2f, 0f), new Vector3(Columns * Spacing + 40f, 2f, rows * Spacing + 40f), Palette.Sidewalk);
        Models.StaticBox(null, "Lawn", new Vector3(0f, -3f, 0f), new Vector3(3000f, 1f, 3000f), Palette.Ground, solid: false);
        for (var i = 0; i < names.Count; i++)
        {
            var x = (i % Columns - (Columns - 1) * 0.5f) * Spacing;
            var z = ((rows - 1) * 0.5f - i / Columns) * Spacing;
            var template = ctx.Templates[names[i]];
            var height = names[i] == "Parachute" ? 1f : 12f;
            var shown = EngineObject.Instantiate(template, new Vector3(x, height, z), Quaternion.Identity);
            shown.Name = names[i];
            Display(shown);
            Models.StaticBox(null, "Plinth", new Vector3(x, 0f, z), new Vector3(30f, 1f, 30f), Palette.Plaza, solid: false);
        }

        var cam = new GameObject("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FarClipPlane = PlayCameraRig.FarClip;
        camera.NearClipPlane = 0.5f;
        camera.Depth = PlayCameraRig.Depth;
        cam.Transform.Position = new Vector3(0f, 60f, -200f);
        cam.AddComponent<GalleryOrbit>();

        var canvas = UiKit.Stretch(null, "Canvas");
        canvas.AddComponent<Canvas>();
        for (var r = 0; r < rows; r++)
        {
            var line = string.Join("   ", names.GetRange(r * Columns, Math.Min(Columns, names.Count - r * Columns)));
            UiKit.Label(canvas.Transform, "GalleryRow" + r, UiKit.TopCentre, new Vector2(0f, -30f - r * 26f), new Vector2(1200f, 26f), line, 18, Palette.Text);
        }
        return ctx;
    }

    /// <summary>Shows a clone as in play without letting it move: bodies stop, effects loop, flames burn.</summary>
    private static void Display(GameObject shown)
    {
        var rb = shown.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
        var burst = shown.GetComponent<ExplosionBurst>();
        if (burst is not null) burst.Loop = true;
        var flame = shown.Transform.Find("Model/BoosterFlame");
        flame?.GameObject.SetActive(true);
    }
}
