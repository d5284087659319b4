/*
 * Compiles the two shaders that light the world and feeds them their uniforms. SetLighting writes
 * the same sun, ambient, view and fog values to both, so single meshes and instanced ones match.
 * Plain draws use PlainMaterial after SetPlainFlags, while InstanceBatcher puts its instanced
 * draws between BeginInstanced and EndInstanced. Creating, using and disposing this all need
 * raylib's graphics context to be there.
 */
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>The plain and instanced lit shaders with their uniform locations.</summary>
internal sealed unsafe class LitShaders : IDisposable
{
    public readonly Shader Plain;
    public readonly Shader Instanced;
    public Material PlainMaterial;
    private readonly Locations _plain;
    private readonly Locations _instanced;
    private readonly int _drawFlags;
    private readonly int _instancedMvp;

    /// <summary>
    /// Uniform locations belong to one shader program, so each shader needs its own set. They are
    /// looked up once here rather than by name on every update.
    /// </summary>
    private readonly struct Locations
    {
        public readonly int LightDir, LightColor, Ambient, ViewPos, FogColor, FogStart, FogEnd;

        public Locations(Shader s)
        {
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogStart = Raylib.GetShaderLocation(s, "fogStart");
            FogEnd = Raylib.GetShaderLocation(s, "fogEnd");
        }
    }

    /// <param name="sceneryLitAtCorners">The static scenery lit per corner (<see cref="ShaderSources.SceneryVertex"/>); off (lit per pixel, as at first) only to measure against.</param>
    public LitShaders(bool sceneryLitAtCorners = true)
    {
        // Either choice ends up in Plain, so the code below works the same for both; the instanced
        // shader is not affected by the switch.
        Plain = sceneryLitAtCorners
            ? Load(ShaderSources.SceneryVertex, ShaderSources.SceneryFragment, "scenery")
            : Load(ShaderSources.PlainVertex, ShaderSources.Fragment, "plain");
        Instanced = Load(ShaderSources.InstancedVertex, ShaderSources.Fragment, "instanced");
        _plain = new Locations(Plain);
        _instanced = new Locations(Instanced);
        // Only the plain shader has its flags looked up as a uniform; instanced objects carry
        // theirs in InstanceData.
        _drawFlags = Raylib.GetShaderLocation(Plain, "drawFlags");
        _instancedMvp = Raylib.GetShaderLocation(Instanced, "mvp");
        PlainMaterial = Raylib.LoadMaterialDefault();
        // The material holds the same shader handle as Plain, so it must not be drawn with after
        // Dispose.
        PlainMaterial.Shader = Plain;
    }

    private static Shader Load(string vertex, string fragment, string name)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        // A failed compile hands back raylib's default shader, which would draw the
        // world unlit without complaint.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} lit shader did not compile; see the raylib log above.");
        return s;
    }

    public void SetLighting(in WorldLighting light, Vector3 viewPos)
    {
        Apply(Plain, _plain, light, viewPos);
        Apply(Instanced, _instanced, light, viewPos);
    }

    private static void Apply(Shader s, in Locations l, in WorldLighting light, Vector3 viewPos)
    {
        // Normalising a zero vector would give NaN and spoil the lighting, so a direction shorter
        // than about 0.0001 becomes straight down.
        var dir = light.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(light.SunDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(s, l.LightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.LightColor, Palette.ToVector3(light.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.Ambient, Palette.ToVector3(light.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.ViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.FogColor, Palette.ToVector3(light.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, l.FogStart, light.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, l.FogEnd, light.FogEnd, ShaderUniformDataType.Float);
    }

    /// <summary>Unlit and fog-free switches for the next plain DrawMesh calls.</summary>
    public void SetPlainFlags(bool unlit, bool noFog)
    {
        // The values stay in the shader until set again, so an unlit draw must be followed by
        // another call before lit meshes are drawn.
        var v = new Vector2(unlit ? 1f : 0f, noFog ? 1f : 0f);
        Raylib.SetShaderValue(Plain, _drawFlags, v, ShaderUniformDataType.Vec2);
    }

    /// <summary>Binds the instanced shader with the current 3D camera matrices.</summary>
    public void BeginInstanced()
    {
        // The shader must be bound first, because the matrix below goes to whichever program is
        // current.
        Rlgl.EnableShader(Instanced.Id);
        // The product applies the modelview first and then the projection. It holds no object's
        // own transform, which comes from each instance's World, so this must run while the 3D
        // camera's matrices are set.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_instancedMvp, mvp);
    }

    public static void EndInstanced() => Rlgl.DisableShader();

    public void Dispose()
    {
        Raylib.UnloadShader(Plain);
        Raylib.UnloadShader(Instanced);
    }
}
