using Contrail.Engine;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The scene's renderers sorted once per change instead of every frame: the ones drawn one by one (whatever
/// can move, and static pieces that cannot be merged: unlit or see-through), in the order they entered play,
/// and how many static pieces are merged into the chunks. Sorted again when a renderer enters or leaves play
/// or static scenery changes (switched, moved, recoloured, made static or not); the ones drawn one by one are
/// still checked every frame for being on, destroyed or switched off, as before. Of the 20,000 renderers of
/// the play scene a few hundred are walked a frame.
/// </summary>
public sealed class RendererSets
{
    private readonly List<MeshRenderer> _single = new(256);
    private Runtime? _runtime;
    private int _rendererVersion;
    private int _staticVersion;

    /// <summary>Renderers drawn one by one, in the scene's order (destroyed or switched-off ones may be among them).</summary>
    public List<MeshRenderer> Single => _single;

    /// <summary>Static pieces merged into chunks that are on and active.</summary>
    public int Merged { get; private set; }

    /// <summary>Times the sets were sorted again (tests and figures).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Static, lit and opaque: baked into the chunks.</summary>
    public static bool Mergeable(MeshRenderer r) => r.GameObject.IsStatic && StaticCollector.Mergeable(r);

    public void Refresh(Runtime rt)
    {
        if (ReferenceEquals(rt, _runtime) && rt.Lists.RendererVersion == _rendererVersion && rt.StaticVersion == _staticVersion) return;
        _runtime = rt;
        _rendererVersion = rt.Lists.RendererVersion;
        _staticVersion = rt.StaticVersion;
        Rebuilds++;
        _single.Clear();
        var merged = 0;
        var renderers = rt.Lists.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed) continue;
            if (!Mergeable(r))
            {
                _single.Add(r);
                continue;
            }
            if (r.Enabled && r.GameObject.ActiveInHierarchy) merged++;
        }
        Merged = merged;
    }
}
