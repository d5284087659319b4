namespace Contrail.Engine;

/// <summary>Draws a mesh with a flat colour at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private bool _enabled = true;
    private Mesh _mesh = Mesh.Cube;
    private Color _color = Color.White;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            BumpStatic();
        }
    }

    public Mesh Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            BumpStatic();
        }
    }

    /// <summary>Alpha below 1 draws the mesh transparent, after the opaque ones.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            BumpStatic();
        }
    }

    /// <summary>Not lit and not fogged by the sun: flames, lights, explosion cores.</summary>
    public bool Unlit
    {
        get => _unlit;
        set
        {
            if (_unlit == value) return;
            _unlit = value;
            // a static piece that is unlit is drawn by itself, not merged with the scenery
            BumpStatic();
        }
    }

    private bool _unlit;

    private void BumpStatic()
    {
        var go = GameObjectOrNull;
        if (go is not null && go.IsStatic) go.Runtime.StaticVersion++;
    }

    internal override void OnEnterPlay(Runtime runtime)
    {
        ComponentLists.Enter(runtime.Lists.Renderers, this);
        runtime.Lists.RendererVersion++;
    }

    internal override void OnLeavePlay(Runtime runtime)
    {
        if (GameObject.IsStatic) runtime.StaticVersion++;
        ComponentLists.Leave(runtime.Lists.Renderers, this);
        runtime.Lists.RendererVersion++;
    }
}
