namespace Silverback.Desktop.Rendering;

/// <summary>
/// The creatures' look: skinned on the processor, lit with a wrapped, softly
/// banded diffuse so the shaded side keeps its colour, a rim of light round the outline so a
/// body stands out from the ground behind it, and a sharp highlight on glossy parts (eyes,
/// noses, claws) so they catch the light; burning eyes and embers glow, whatever the light.
/// Drawn again for the bloom, it writes only what glows.
/// </summary>
internal static class CreatureShader
{
    public const string Vertex = """
        #version 330
        // skinned on the processor already, in the world (see VertexSlots): the place, the normal
        in vec4 vertexTangent;
        in vec4 vertexBoneWeights;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragFog;
        """ + ShaderSnippets.LightAndFog + """
        void main()
        {
            vec3 world = vertexTangent.xyz;
            fragPosition = world;
            fragNormal = vertexBoneWeights.xyz;
            fragColor = vertexColor;
            // a creature is small on the screen: its fog is smooth enough from the vertices
            fragFog = fogAt(world);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragFog;
        uniform vec4 colDiffuse;
        // 1 when drawn again for the bloom: only how it glows
        uniform float glowPass;
        """ + ShaderSnippets.LightUniforms + """
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDir;
            vec3 v = normalize(viewPos - fragPosition);
            float ndl = dot(n, l);
            // wrapped light with a soft step: the form reads, the dark side is never black
            float wrap = clamp((ndl + 0.4) / 1.4, 0.0, 1.0);
            float diffuse = 0.55 * smoothstep(0.3, 0.55, wrap) + 0.45 * wrap;
            float sky = 0.5 + 0.5 * n.y;
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            // the light's own colour only tints: a silver body stays silver under a red sun
            vec3 key = mix(vec3(dot(lightColor, vec3(0.333))), lightColor, 0.6);
            vec3 c = base * (ambient * (0.7 + 0.4 * sky) + key * diffuse);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            // added, not multiplied by the body's colour, so a black gorilla still has an outline
            c += rim * (0.16 + 0.22 * max(ndl, 0.0)) * mix(key, vec3(1.0), 0.5) + rim * 0.35 * base;
            // the finish rides in the alpha: glow from 1 down to one half, gloss below
            float glow = fragColor.a >= 0.495 ? (1.0 - fragColor.a) * 2.0 : 0.0;
            float gloss = fragColor.a < 0.495 ? 1.0 - fragColor.a / 0.49 : 0.0;
            vec3 hv = normalize(l + v);
            float spec = pow(max(dot(n, hv), 0.0), 48.0);
            c += gloss * (spec * 1.2 * mix(key, vec3(1.0), 0.5) + 0.05);
            c = mix(c, base * 1.12 + vec3(0.04), glow);
            // a warming tint (the wind-up, a blow's flash) lights the body from within
            float heat = clamp((colDiffuse.r - colDiffuse.b) * 1.5, 0.0, 1.0);
            c += heat * vec3(0.16, 0.06, 0.015);
            if (glowPass > 0.5)
            {
                // what shines, dimmed by the fog it stands in; the rest black
                float shine = max(max(glow, gloss * spec * 0.9), heat * 0.3);
                finalColor = vec4(c * shine * (1.0 - fragFog.a), 1.0);
                return;
            }
            finalColor = vec4(mix(c, fragFog.rgb, fragFog.a), colDiffuse.a);
        }
        """;
}
