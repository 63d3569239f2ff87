namespace Silverback.Desktop.Rendering;

/// <summary>
/// Our lit shaders: one directional light, ambient, the haze and the low mist, all worked out
/// at the vertices; the pixels only carry the colour that comes of it.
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
        // the material's tint and the fog go in at the vertex too: the pixels then only carry one
        // colour, which a software rasteriser sets up and steps once a triangle instead of twice
        uniform vec4 colDiffuse;
        vec4 fogged(vec4 c, vec3 world)
        {
            c *= colDiffuse;
            vec4 fog = fogAt(world);
            return vec4(mix(c.rgb, fog.rgb, fog.a), c.a);
        }
        """;

    /// <summary>Props and parts, placed in the world already (see <see cref="VertexSlots"/>).</summary>
    public const string PlainVertex = """
        #version 330
        // where the corner is
        in vec4 vertexTangent;
        // its normal
        in vec4 vertexBoneWeights;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        """ + Lighting + """
        void main()
        {
            vec3 world = vertexTangent.xyz;
            fragColor = fogged(vec4(graded(lit(vertexColor.rgb, normalize(vertexBoneWeights.xyz))), vertexColor.a), world);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>The still props, baked in the world with their colours lit (see <see cref="BakedLight"/>): only fogged here.</summary>
    public const string BakedVertex = """
        #version 330
        // where the corner is (see VertexSlots)
        in vec4 vertexTangent;
        // its colour lit, halved
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        """ + Lighting + """
        void main()
        {
            vec3 world = vertexTangent.xyz;
            fragColor = fogged(vec4(vertexColor.rgb * 2.0, vertexColor.a), world);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Shadows: flat squares laid into one mesh a frame, each corner with its square's colour,
    /// their shape from the texture. A square is small and flat on the ground: the fog at its
    /// corners is enough.
    /// </summary>
    public const string ShadowVertex = """
        #version 330
        // the place, and the texture's place (see VertexSlots)
        in vec4 vertexTangent;
        in vec4 vertexBoneWeights;
        in vec4 vertexColor;
        uniform mat4 mvp;
        // 1 for light added over the ground (a pool's glow): it fades into the fog instead of taking its colour
        uniform float added;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + ShaderSnippets.LightAndFog + """
        void main()
        {
            vec4 fog = fogAt(vertexTangent.xyz);
            fragColor = vec4(added > 0.5 ? vertexColor.rgb * (1.0 - fog.a) : mix(vertexColor.rgb, fog.rgb, fog.a), vertexColor.a);
            fragTexCoord = vertexBoneWeights.xy;
            gl_Position = mvp * vec4(vertexTangent.xyz, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).a);
        }
        """;

    /// <summary>
    /// The ground: each triangle takes its shade whole from its last vertex, lit as the tile was
    /// made (see <see cref="BakedLight"/>); the fog still varies across it.
    /// </summary>
    public const string TerrainVertex = """
        #version 330
        // where the corner is (see VertexSlots)
        in vec4 vertexTangent;
        // its colour lit, halved
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        out vec4 fragFog;
        """ + ShaderSnippets.LightAndFog + """
        void main()
        {
            // the ground is baked in world space: no model matrix
            fragColor = vec4(vertexColor.rgb * 2.0, vertexColor.a);
            fragFog = fogAt(vertexTangent.xyz);
            gl_Position = mvp * vec4(vertexTangent.xyz, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>The ground drawn black in the glow pass, so it hides the glow behind it.</summary>
    public const string BlackVertex = """
        #version 330
        in vec4 vertexTangent;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexTangent.xyz, 1.0);
        }
        """;

    public const string BlackFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, 1.0);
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
