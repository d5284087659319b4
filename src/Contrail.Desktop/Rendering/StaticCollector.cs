using Contrail.Engine;
using EngineMesh = Contrail.Engine.Mesh;

namespace Contrail.Desktop.Rendering;

/// <summary>Where the static scenery's geometry comes from: the renderer's own caches, or those of a merge made ahead.</summary>
internal interface IStaticGeometry
{
    /// <summary>Null for a mesh that cannot be drawn.</summary>
    MeshData? Geometry(EngineMesh mesh);
}

/// <summary>Which renderers are merged into the static chunks, and how: one rule for the renderer and the merge made ahead.</summary>
internal static class StaticCollector
{
    /// <summary>Drawn lit and not see-through: what a chunk's shared material can show.</summary>
    public static bool Mergeable(MeshRenderer r) => !r.Unlit && r.Color.A >= 1f;

    /// <summary>Fills <paramref name="world"/> with every enabled, active, mergeable static renderer of the scene.</summary>
    public static void Collect(Runtime rt, StaticWorld world, IStaticGeometry geometry)
    {
        world.BeginCollect();
        var renderers = rt.Lists.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed || !r.Enabled) continue;
            var go = r.GameObject;
            if (!go.IsStatic || !Mergeable(r) || !go.ActiveInHierarchy) continue;
            var g = geometry.Geometry(r.Mesh);
            if (g is null) continue;
            world.Add(g, go.Transform.LocalToWorldMatrix, SceneRenderer.ToRaylib(r.Color));
        }
    }
}
