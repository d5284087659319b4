using Contrail.Engine;

namespace Contrail.Desktop.Rendering;

/// <summary>Where a caster's shadow falls and how it looks from its height above that point.</summary>
public static class ShadowPlacement
{
    /// <summary>Height above the surface at which a shadow has faded out.</summary>
    public const float FadeHeight = 900f;

    /// <summary>
    /// The first solid (non-trigger) surface straight below <paramref name="from"/> within
    /// <paramref name="reach"/>; false over nothing. The caster's own colliders are triggers and never
    /// catch its shadow.
    /// </summary>
    public static bool Find(PhysicsWorld physics, Vector3 from, float reach, out Vector3 ground)
    {
        if (physics.Raycast(from, -Vector3.UnitY, reach, out var hit))
        {
            ground = hit.Point;
            return true;
        }
        ground = default;
        return false;
    }

    /// <summary>1 on the surface, fading to 0 at <see cref="FadeHeight"/>: a high flyer's shadow is faint.</summary>
    public static float Strength(float height) => Math.Clamp(1f - height / FadeHeight, 0f, 1f) * (height < -1f ? 0f : 1f);

    /// <summary>The shadow widens and softens a little with height (a light that is not a point).</summary>
    public static float Spread(float height) => 1f + Math.Clamp(height, 0f, FadeHeight) / 500f;
}
