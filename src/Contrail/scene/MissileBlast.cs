using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The blast of an explosion: a trigger tagged "blastheli" that swells for a moment and then shrinks
/// away within a second, so a follower helicopter that flies through a fresh blast is brought down
/// (a missile that hits a follower explodes on it, and its blast downs it). The blast sits on its own
/// layer, which meets only the helicopters' layer: the aircraft, the missiles and the city never feel it.
/// It is invisible (the see-through sphere it once showed read as a bubble, not as a blast).
/// </summary>
public static class MissileBlast
{
    public const int BlastLayer = SceneLayers.Blasts;
    public const float Radius = 22f;
    public const float Life = 1.1f;

    /// <summary>Adds the blast to an explosion template (once).</summary>
    public static GameObject AddTo(GameObject explosionTemplate)
    {
        var existing = explosionTemplate.Transform.Find("Blast");
        if (existing is not null) return existing.GameObject;
        var blast = new GameObject("Blast", explosionTemplate.Transform) { Tag = "blastheli", Layer = BlastLayer };
        var sphere = blast.AddComponent<SphereCollider>();
        sphere.Radius = Radius;
        sphere.IsTrigger = true;
        // nothing to see: the explosion itself is drawn by its burst
        var anim = blast.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("Blast", WrapMode.Once,
            new AnimationCurve3("", AnimatedProperty.LocalScale,
                new Keyframe(0f, new Vector3(0.5f)), new Keyframe(0.15f, Vector3.One), new Keyframe(Life, new Vector3(0.001f))),
            // spent: the last speck of the trigger is put far below the world
            new AnimationCurve3("", AnimatedProperty.LocalPosition,
                new Keyframe(Life, Vector3.Zero), new Keyframe(Life + 0.01f, new Vector3(0f, -100000f, 0f)))));
        anim.PlayAutomatically = true;
        return blast;
    }

    /// <summary>Blasts meet helicopters and nothing else.</summary>
    public static void ConfigureLayers(PhysicsWorld physics)
    {
        for (var layer = 0; layer < 32; layer++) physics.IgnoreLayerCollision(BlastLayer, layer, layer != SceneLayers.Helicopters);
    }
}
