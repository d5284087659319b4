namespace Contrail.Desktop.Rendering;

/// <summary>
/// GLSL of the lit pass: a directional sun, an ambient term and fog worked out per
/// pixel (per-vertex fog fogs a whole coarse ground plane at once). The instanced
/// variant takes its model matrix, colour and flags from per-instance attributes at
/// fixed locations above the ones raylib binds its mesh buffers to.
/// </summary>
internal static class ShaderSources
{
    public const int InstanceTransformLocation = 10; // takes 10..13
    public const int InstanceColorLocation = 14;
    public const int InstanceFlagsLocation = 15;

    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 drawFlags;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragFlags;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor * colDiffuse;
            fragFlags = drawFlags;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The static scenery lit at its corners: its faces are flat (one normal each), so sun and ambient come out
    /// the same at every pixel of a face, and the pixel only works out its fog: about a quarter of a software
    /// rasteriser's frame is saved. Lit as <see cref="Fragment"/> lights, term for term.
    /// </summary>
    public const string SceneryVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 drawFlags;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 c = vertexColor * colDiffuse;
            float diff = max(dot(n, -lightDir), 0.0);
            float skyLight = 0.8 + 0.2 * n.y;
            vec3 lit = c.rgb * (ambient * skyLight + lightColor * diff);
            fragColor = vec4(mix(lit, c.rgb, drawFlags.x), c.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SceneryFragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec2 drawFlags;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            float d = length(viewPos - fragPosition);
            float f = clamp((fogEnd - d) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            f = max(f, drawFlags.y);
            finalColor = vec4(mix(fogColor, fragColor.rgb, f), fragColor.a);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceFlags;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragFlags;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // For rotation × scale the inverse transpose is the matrix itself with each
            // axis divided by its squared length: stretched missiles keep their shading
            // without a matrix inverse per vertex.
            mat3 m = mat3(instanceTransform);
            vec3 axisScale = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / max(axisScale, vec3(1e-8))));
            fragColor = vertexColor * instanceColor;
            fragFlags = instanceFlags.xy;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragFlags;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diff = max(dot(n, -lightDir), 0.0);
            // Faces turned to the sky catch a little more of the ambient light.
            float skyLight = 0.8 + 0.2 * n.y;
            vec3 lit = fragColor.rgb * (ambient * skyLight + lightColor * diff);
            vec3 col = mix(lit, fragColor.rgb, fragFlags.x);
            float d = length(viewPos - fragPosition);
            float f = clamp((fogEnd - d) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            f = max(f, fragFlags.y);
            finalColor = vec4(mix(fogColor, col, f), fragColor.a);
        }
        """;
}
