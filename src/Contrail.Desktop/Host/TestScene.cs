/*
 * Fills the scene with a fixed count of buildings, movers and interface parts, so a window test or
 * benchmark draws the same number of objects each time. Build runs from camera and ground to
 * buildings, movers and canvas, with Panel and Label making the repeated interface parts. After
 * that the scene moves by itself: Orbit turns the camera and each Mover flies its own object.
 * Heights, building colours, mover positions and speeds come from GameRandom.
 */
using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>
/// The host's own test scene (--test-scene): a city of 2,000 lit buildings, 200 moving objects of five
/// mesh kinds and a full UI, for the window smoke test and the renderer benchmark.
/// </summary>
public static class TestScene
{
    public static void Build(Runtime rt)
    {
        var cam = new GameObject("Camera");
        var camera = cam.AddComponent<Camera>();
        // The camera circles 900 from the centre and the farthest building stands about 3,522 from
        // it, so at most some 4,422 must fit before the far plane.
        camera.FarClipPlane = 6000f;
        camera.Depth = 1;
        cam.Transform.Position = new Vector3(0f, 260f, -900f);
        cam.Transform.LookAt(new Vector3(0f, 60f, 400f));
        cam.AddComponent<Orbit>();

        var ground = new GameObject("Ground") { IsStatic = true };
        ground.AddComponent<MeshRenderer>().Mesh = Mesh.Plane;
        ground.GetComponent<MeshRenderer>()!.Color = Color.FromHex("#7FA36B");
        ground.Transform.LocalScale = new Vector3(12000f, 1f, 12000f);

        var palette = new[] { "#D9D4C7", "#B8C4CF", "#E8C9A0", "#9FB1BF", "#C97E5B" };
        for (var i = 0; i < 2000; i++)
        {
            // The index unrolls into 50 columns and 40 rows: i = 123 gives gx 23 and gz 2, so x =
            // -220 and z = -1980. Spacing 110 with width 70 leaves streets 40 wide.
            var gx = i % 50;
            var gz = i / 50;
            var h = GameRandom.Range(40f, 200f);
            var b = new GameObject("Building") { IsStatic = true };
            // Half the height lifts a centred box so that its foot rests at y = 0.
            b.Transform.Position = new Vector3((gx - 25) * 110f, h / 2f, (gz - 20) * 110f);
            b.Transform.LocalScale = new Vector3(70f, h, 70f);
            var r = b.AddComponent<MeshRenderer>();
            r.Color = Color.FromHex(palette[GameRandom.Range(0, palette.Length)]);
            b.AddComponent<BoxCollider>();
        }

        // Cube fills slots 0 and 4, so these are four distinct meshes; the same i % 5 picks the
        // colour, which sets the two cube groups apart.
        var kinds = new[] { Mesh.Cube, Mesh.Sphere, Mesh.Cylinder, Mesh.Cone, Mesh.Cube };
        var colours = new[] { "#F4F6F8", "#C9CDD2", "#4E7D3A", "#F2C230", "#D8342C" };
        for (var i = 0; i < 200; i++)
        {
            var m = new GameObject("Mover");
            // Starting at 220 or higher clears the tallest roof at 200, and Mover turns only about
            // the vertical, so the height is kept.
            m.Transform.Position = new Vector3(GameRandom.Range(-2500f, 2500f), GameRandom.Range(220f, 400f), GameRandom.Range(-2000f, 2000f));
            m.Transform.LocalScale = new Vector3(12f, 12f, 24f);
            var r = m.AddComponent<MeshRenderer>();
            r.Mesh = kinds[i % 5];
            r.Color = Color.FromHex(colours[i % 5]);
            var mover = m.AddComponent<Mover>();
            mover.Speed = GameRandom.Range(150f, 350f);
            // This gives 20 trails, all on slot 0 cubes, since a multiple of 10 is also one of 5.
            if (i % 10 == 0) m.AddComponent<TrailRenderer>();
        }

        var canvasGo = GameObject.CreateUi("Canvas");
        canvasGo.AddComponent<Canvas>();
        var rect = (RectTransform)canvasGo.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        Panel(canvasGo.Transform, "ScorePanel", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(300f, 70f));
        var score = Label(canvasGo.Transform, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -50f), "SCORE 12", 40);
        score.Color = Color.FromHex("#FFB627");
        for (var i = 0; i < 6; i++)
        {
            var btn = GameObject.CreateUi("Button" + i, canvasGo.Transform);
            var br = (RectTransform)btn.Transform;
            br.Anchor(new Vector2(0f, 1f));
            br.Pivot = new Vector2(0f, 1f);
            // Offsets run from the top-left corner: buttons 72 high, 84 apart, leave gaps of 12,
            // and the sixth starts at -440.
            br.AnchoredPosition = new Vector2(20f, -20f - i * 84f);
            br.SizeDelta = new Vector2(200f, 72f);
            var img = btn.AddComponent<Image>();
            img.Sprite = new Sprite("panel", SpriteShape.RoundedRect, 16f);
            img.Color = Color.FromHex("#1B2330", 0.8f);
            var b = btn.AddComponent<Button>();
            b.TargetGraphic = img;
            b.Interactable = i != 5;
            Label(btn.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, "BUTTON " + i, 28);
        }
        var ring = GameObject.CreateUi("Gauge", canvasGo.Transform);
        var ringRect = (RectTransform)ring.Transform;
        ringRect.Anchor(new Vector2(1f, 0f));
        ringRect.AnchoredPosition = new Vector2(-120f, 120f);
        ringRect.SizeDelta = new Vector2(140f, 140f);
        var gauge = ring.AddComponent<Image>();
        gauge.Sprite = new Sprite("ring", SpriteShape.Ring);
        gauge.Type = ImageType.Filled;
        gauge.FillAmount = 0.65f;
        gauge.Color = Color.FromHex("#FFB627");
    }

    private static void Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUi(name, parent);
        var r = (RectTransform)go.Transform;
        r.Anchor(anchor);
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        var img = go.AddComponent<Image>();
        img.Sprite = new Sprite("panel", SpriteShape.RoundedRect, 18f);
        img.Color = Color.FromHex("#1B2330", 0.8f);
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pos, string text, int size)
    {
        var go = GameObject.CreateUi(name, parent);
        var r = (RectTransform)go.Transform;
        r.Anchor(anchor);
        r.AnchoredPosition = pos;
        // One size for each label: inside the 300 by 70 score panel it leaves 10 at either side
        // and 5 above and below.
        r.SizeDelta = new Vector2(280f, 60f);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        return t;
    }

    /// <summary>Flies forward and turns slowly, so the test scene has motion to draw.</summary>
    private sealed class Mover : Behaviour
    {
        public float Speed = 200f;

        protected override void Update()
        {
            // Scaling by the step's time keeps the pace independent of step length: at 1/30 s, a
            // speed of 150 moves 5 per step.
            Transform.Rotate(0f, 20f * Time.DeltaTime, 0f);
            Transform.Translate(0f, 0f, Speed * Time.DeltaTime);
        }
    }

    /// <summary>Circles the camera slowly around the city centre.</summary>
    private sealed class Orbit : Behaviour
    {
        protected override void Update()
        {
            // The axis is vertical through the origin, so the camera keeps its height of 260,
            // above the roofs.
            Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 6f * Time.DeltaTime);
        }
    }
}
