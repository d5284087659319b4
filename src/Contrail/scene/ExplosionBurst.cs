using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The look of an explosion: a white-hot core and a ball of fire that swell and fade fast, and smoke
/// that keeps growing, rises and thins out. Removing the object is left to its timer.
/// </summary>
public sealed class ExplosionBurst : Behaviour
{
    public float Duration = 1.6f;

    /// <summary>Starts over when done (the gallery shows it on a loop).</summary>
    public bool Loop;

    private MeshRenderer? _core;
    private MeshRenderer? _fire;
    private MeshRenderer? _smoke;
    private float _age;

    protected override void Start()
    {
        _core = Transform.Find("Core")?.GameObject.GetComponent<MeshRenderer>();
        _fire = Transform.Find("Fire")?.GameObject.GetComponent<MeshRenderer>();
        _smoke = Transform.Find("Smoke")?.GameObject.GetComponent<MeshRenderer>();
        Apply(0f);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age > Duration)
        {
            if (!Loop)
            {
                Hide(_core);
                Hide(_fire);
                Hide(_smoke);
                Enabled = false;
                return;
            }
            _age = 0f;
        }
        Apply(_age / Duration);
    }

    private void Apply(float t)
    {
        Shape(_core, Ease(t / 0.25f), 3f, 20f, 0f, Palette.ExplosionCore, 1f - Mathf.Clamp01(t / 0.3f));
        Shape(_fire, Ease(t / 0.45f), 5f, 34f, 0f, Palette.ExplosionFire, 0.9f * (1f - Mathf.Clamp01((t - 0.15f) / 0.45f)));
        Shape(_smoke, Ease(t), 8f, 52f, 22f * t, Palette.Smoke, 0.65f * (1f - Mathf.Clamp01((t - 0.3f) / 0.7f)));
    }

    private static float Ease(float t)
    {
        t = Mathf.Clamp01(t);
        return 1f - (1f - t) * (1f - t);
    }

    private static void Shape(MeshRenderer? r, float grow, float from, float to, float rise, Color colour, float alpha)
    {
        if (r is null) return;
        var size = Mathf.Lerp(from, to, grow);
        var t = r.Transform;
        t.LocalScale = new Vector3(size, size, size);
        t.LocalPosition = new Vector3(0f, rise, 0f);
        r.Color = colour.WithAlpha(Mathf.Clamp01(alpha));
        r.Enabled = alpha > 0.01f;
    }

    private static void Hide(MeshRenderer? r)
    {
        if (r is not null) r.Enabled = false;
    }
}
