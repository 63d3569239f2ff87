namespace Silverback.Desktop.Rendering;

/// <summary>
/// Our lit shaders: one directional light, ambient, the haze and the low mist, all worked out
/// at the vertices. The instanced variant takes each part's colour from the spare bottom row of its
/// transform, so one draw call covers every part of a primitive kind.
/// </summary>
internal static class Shaders
{
    // light and fog, worked out once a vertex: the parts and the ground are small enough on the
    // screen that a software rasteriser's time goes to its pixels, and this leaves them a mix
    private const string Lighting = ShaderSnippets.LightAndFog + ShaderSnippets.Grade + """
        vec3 lit(vec3 base, vec3 n)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            // a little light from the sky side keeps shaded faces from going flat
            float sky = 0.5 + 0.5 * n.y;
            return base * (ambient * (0.75 + 0.35 * sky) + lightColor * diffuse);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec4 fragFog;
        """ + Lighting + """
        void main()
        {
            mat4 m = instanceTransform;
            // the colour rides in the row an affine transform leaves unused
            vec4 base = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // parts are rotated and scaled, never sheared: dividing by the squared column
            // lengths gives the inverse-transpose without inverting a matrix per vertex
            mat3 r = mat3(m);
            vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
            vec3 n = normalize(r * (vertexNormal / max(s2, vec3(1e-8))));
            fragColor = vec4(graded(lit(base.rgb, n)), base.a);
            fragFog = fogAt(world.xyz);
            gl_Position = mvp * world;
        }
        """;

    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec4 fragColor;
        out vec4 fragFog;
        """ + Lighting + """
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vec4(graded(lit(vertexColor.rgb, n)), vertexColor.a);
            fragFog = fogAt(world);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shadows: instanced flat squares, their colour in the spare row, their shape from the
    /// texture. A square is small and flat on the ground: the fog at its corners is enough.
    /// </summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragFog;
        """ + ShaderSnippets.LightAndFog + """
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragFog = fogAt(world.xyz);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragFog;
        uniform sampler2D texture0;
        // 1 for light added over the ground (a pool's glow): it fades into the fog instead of taking its colour
        uniform float added;
        out vec4 finalColor;
        void main()
        {
            float a = fragColor.a * texture(texture0, fragTexCoord).a;
            vec3 c = added > 0.5 ? fragColor.rgb * (1.0 - fragFog.a) : mix(fragColor.rgb, fragFog.rgb, fragFog.a);
            finalColor = vec4(c, a);
        }
        """;

    /// <summary>The ground: each triangle takes its shade whole from its last vertex; the fog still varies across it.</summary>
    public const string TerrainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        out vec4 fragFog;
        """ + Lighting + """
        void main()
        {
            // the ground is baked in world space: no model matrix
            fragColor = vec4(graded(lit(vertexColor.rgb, vertexNormal)), vertexColor.a);
            fragFog = fogAt(vertexPosition);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec4 fragFog;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * colDiffuse;
            finalColor = vec4(mix(c.rgb, fragFog.rgb, fragFog.a), c.a);
        }
        """;

    public const string TerrainFragment = """
        #version 330
        flat in vec4 fragColor;
        in vec4 fragFog;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fragFog.rgb, fragFog.a), fragColor.a);
        }
        """;
}
