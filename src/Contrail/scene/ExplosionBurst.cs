using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The look of an explosion, over about two seconds of game time: a white flash that swells and is gone
/// in a fifth of a second, fireballs that turn from yellow to orange to ember red as they shrink, a few
/// pieces of debris thrown out and up that tumble, fall and shrink away, and grey smoke puffs that grow,
/// rise and fade. Everything is worked out from the age alone (no physics, no shared random numbers),
/// so an explosion changes nothing in the game; each one turns its pattern by an angle taken from where
/// it happened, so no two look alike. Removing the object is left to its timer.
/// </summary>
public sealed class ExplosionBurst : Behaviour
{
    public const string FlashName = "Flash";
    public const string FireName = "Fire";
    public const string DebrisName = "Debris";
    public const string SmokeName = "Smoke";
    public const int FireCount = 3;
    public const int DebrisCount = 7;
    public const int SmokeCount = 4;

    public const float FlashSeconds = 0.2f;
    public const float FireSeconds = 0.75f;
    public const float DebrisSeconds = 1.4f;
    public const float Duration = 1.9f;
    private const float Gravity = 110f;

    // where each piece goes, before the explosion's own turn: direction (x, z out, y up), speed, size
    private static readonly Vector3[] DebrisDirections =
    {
        new(1f, 0.9f, 0.1f), new(-0.6f, 1.2f, 0.7f), new(-0.5f, 0.7f, -0.9f), new(0.4f, 1.4f, -0.6f),
        new(0.9f, 0.5f, 0.8f), new(-1f, 0.6f, -0.1f), new(0.1f, 1.6f, 0.3f),
    };
    private static readonly float[] DebrisSpeeds = { 80f, 72f, 90f, 62f, 86f, 75f, 58f };
    private static readonly Vector3[] DebrisSizes =
    {
        new(9f, 3f, 6f), new(5.6f, 5.6f, 5.6f), new(8.4f, 2f, 7f), new(4.8f, 3.3f, 10f),
        new(7f, 4.2f, 4.2f), new(4f, 4f, 7.5f), new(6f, 2.4f, 6f),
    };
    private static readonly Vector3[] FireOffsets = { Vector3.Zero, new(8f, 3f, 5f), new(-7f, 4f, -6f) };
    private static readonly float[] FireSizes = { 40f, 28f, 24f };
    private static readonly Vector3[] SmokeOffsets = { new(0f, 2f, 0f), new(7f, 5f, -3f), new(-6f, 4f, 5f), new(2f, 9f, 6f) };

    /// <summary>Starts over when done (the gallery shows it on a loop).</summary>
    public bool Loop;

    private MeshRenderer? _flash;
    private readonly MeshRenderer?[] _fire = new MeshRenderer?[FireCount];
    private readonly MeshRenderer?[] _debris = new MeshRenderer?[DebrisCount];
    private readonly MeshRenderer?[] _smoke = new MeshRenderer?[SmokeCount];
    private readonly Color[] _debrisColours = new Color[DebrisCount];
    private Vector3 _origin;
    private Quaternion _turn = Quaternion.Identity;
    private float _age;

    public float Age => _age;

    protected override void Start()
    {
        int fire = 0, debris = 0, smoke = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            var r = child.GetComponent<MeshRenderer>();
            if (r is null) continue;
            switch (child.Name)
            {
                case FlashName: _flash = r; break;
                case FireName when fire < FireCount: _fire[fire++] = r; break;
                case DebrisName when debris < DebrisCount:
                    _debrisColours[debris] = r.Color;
                    _debris[debris++] = r;
                    break;
                case SmokeName when smoke < SmokeCount: _smoke[smoke++] = r; break;
            }
        }
        _origin = Transform.Position;
        _turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnFor(_origin));
        Apply();
    }

    /// <summary>An angle in radians that depends only on where the explosion is.</summary>
    public static float TurnFor(Vector3 at)
    {
        unchecked
        {
            var h = (uint)MathF.Round(at.X) * 73856093u ^ (uint)MathF.Round(at.Y) * 19349663u ^ (uint)MathF.Round(at.Z) * 83492791u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xFFFF) / 65536f * MathF.Tau;
        }
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age > Duration)
        {
            if (!Loop)
            {
                HideAll();
                Enabled = false;
                return;
            }
            _age = 0f;
        }
        Apply();
    }

    private void Apply()
    {
        var t = _age;
        // the flash: swells fast, then collapses
        var flash = t < 0.07f ? Mathf.Lerp(10f, 46f, t / 0.07f) : Mathf.Lerp(46f, 0f, (t - 0.07f) / (FlashSeconds - 0.07f));
        Place(_flash, Vector3.Zero, flash, Palette.ExplosionFlash);

        for (var i = 0; i < FireCount; i++)
        {
            // later fireballs start a moment later, so the fire rolls instead of popping
            var f = t - i * 0.05f;
            if (f < 0f)
            {
                Hide(_fire[i]);
                continue;
            }
            var grow = Ease(f / 0.2f);
            var shrink = Mathf.Clamp01((f - 0.25f) / (FireSeconds - 0.25f - i * 0.05f));
            var size = FireSizes[i] * grow * (1f - shrink * shrink);
            var colour = shrink < 0.5f
                ? Color.Lerp(Palette.ExplosionCore, Palette.ExplosionFire, Mathf.Clamp01(f / 0.3f))
                : Color.Lerp(Palette.ExplosionFire, Palette.ExplosionEmber, (shrink - 0.5f) * 2f);
            Place(_fire[i], VectorMath.Rotate(FireOffsets[i], _turn) + new Vector3(0f, 8f * f, 0f), size, colour);
        }

        for (var i = 0; i < DebrisCount; i++)
        {
            var r = _debris[i];
            if (r is null) continue;
            var left = 1f - Mathf.Clamp01((t - DebrisSeconds * 0.6f) / (DebrisSeconds * 0.4f));
            if (left <= 0f)
            {
                r.Enabled = false;
                continue;
            }
            var d = VectorMath.Rotate(Vector3.Normalize(DebrisDirections[i]), _turn);
            var at = d * (DebrisSpeeds[i] * t) + new Vector3(0f, -0.5f * Gravity * t * t, 0f);
            var tr = r.Transform;
            tr.Position = _origin + at;
            tr.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(d.Z + 0.3f, 0.5f, -d.X)), t * (7f + i));
            tr.LocalScale = DebrisSizes[i] * left;
            // pieces leave glowing and char as they fly
            r.Color = Color.Lerp(Palette.DebrisHot, _debrisColours[i], t / 0.7f);
            r.Enabled = true;
        }

        for (var i = 0; i < SmokeCount; i++)
        {
            var s = t - 0.12f - i * 0.06f;
            if (s < 0f)
            {
                Hide(_smoke[i]);
                continue;
            }
            var life = s / (Duration - 0.12f - i * 0.06f);
            var size = Mathf.Lerp(12f, 46f, Ease(life * 1.4f));
            var alpha = 0.6f * Mathf.Clamp01(s / 0.15f) * (1f - Mathf.Clamp01((life - 0.35f) / 0.65f));
            var offset = VectorMath.Rotate(SmokeOffsets[i], _turn) + new Vector3(0f, 28f * life, 0f);
            Place(_smoke[i], offset, size, Palette.Smoke.WithAlpha(alpha), alpha > 0.01f);
        }
    }

    /// <summary>A sphere at the explosion's point plus a world offset, at a size and colour; gone at size 0.</summary>
    private void Place(MeshRenderer? r, Vector3 offset, float size, Color colour, bool visible = true)
    {
        if (r is null) return;
        if (size <= 0.05f || !visible)
        {
            r.Enabled = false;
            return;
        }
        var tr = r.Transform;
        tr.Position = _origin + offset;
        tr.LocalScale = new Vector3(size, size, size);
        r.Color = colour;
        r.Enabled = true;
    }

    private static float Ease(float t)
    {
        t = Mathf.Clamp01(t);
        return 1f - (1f - t) * (1f - t);
    }

    private static void Hide(MeshRenderer? r)
    {
        if (r is not null) r.Enabled = false;
    }

    private void HideAll()
    {
        Hide(_flash);
        for (var i = 0; i < FireCount; i++) Hide(_fire[i]);
        for (var i = 0; i < DebrisCount; i++) Hide(_debris[i]);
        for (var i = 0; i < SmokeCount; i++) Hide(_smoke[i]);
    }
}
