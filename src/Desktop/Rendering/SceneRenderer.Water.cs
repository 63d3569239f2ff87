/*
 * Draws pools of water as flat sheets whose shader takes its colour, transparency and shoreline
 * from a small depth texture. DrawWaters walks the pools, asks DepthOf for each one's texture and
 * sets the shared shader and material up anew before each mesh. DepthOf bakes on the processor and
 * keeps the result until the pool's position, size or the enabled terrains change. InitWater has
 * to run before any of this, and before InitGlow, which looks up a uniform in the same shader.
 * ReleaseStaleWater and DisposeWater give the textures back.
 */
using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Water as a moving surface: ripples that catch the sun and the sky, a colour that deepens
/// with the depth under it and a pale line where it meets the shore. The depth is baked once a
/// pool from the ground under it into a small texture; the surface itself stays two triangles.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Samples along each side of a pool whatever its size, so a bake makes 40 × 40 = 1600 ground
    /// lookups and a 20 m pool gets one sample every half metre.
    /// </summary>
    private const int DepthSamples = 40;
    /// <summary>Depths are stored as a share of this many metres.</summary>
    private const float DepthScale = 4f;

    /// <summary>
    /// The fragment shader multiplies the stored share by a literal 4.0 to get metres back, so
    /// DepthScale and that number must change together.
    /// </summary>
    private Shader _waterShader;
    private ShaderUniforms _waterU = null!;
    private Material _waterMaterial;
    private int _waterTime, _waterGlow, _waterSky, _waterColor;
    /// <summary>
    /// Each texture is kept with the position, size and ground number it was baked from; a
    /// difference in any of them makes it stale. The dictionary owns the textures, so an entry must
    /// be unloaded before it is replaced or removed.
    /// </summary>
    private readonly Dictionary<Water, (Vector3 Position, Vector2 Size, int Ground, Texture2D Depth)> _waterDepths = new();
    private readonly List<Water> _waterScratch = new();
    /// <summary>
    /// Shared by the bakes and overwritten in full by each one; it holds nothing worth keeping once
    /// the texture is uploaded.
    /// </summary>
    private readonly byte[] _depthBytes = new byte[DepthSamples * DepthSamples];

    private void InitWater()
    {
        _waterShader = Raylib.LoadShaderFromMemory(WaterShaders.Vertex, WaterShaders.Fragment);
        _waterU = new ShaderUniforms(_waterShader);
        _waterTime = Raylib.GetShaderLocation(_waterShader, "time");
        _waterGlow = Raylib.GetShaderLocation(_waterShader, "glow");
        _waterSky = Raylib.GetShaderLocation(_waterShader, "skyColor");
        _waterColor = Raylib.GetShaderLocation(_waterShader, "waterColor");
        _waterMaterial = Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _waterShader;
    }

    /// <summary>
    /// With glowingOnly the caller must already have set the shader's glowPass uniform, as
    /// DrawGlowWaters does, and must set it back to 0 afterwards, or the next ordinary draw would
    /// come out as glow.
    /// </summary>
    private void DrawWaters(Runtime rt, bool glowingOnly)
    {
        var waters = Registry<Water>.Of(rt).Items;
        if (waters.Count == 0) return;
        // Wrapped in double before the cast, so the float stays below 1000 and keeps steps fine
        // enough for smooth ripples however long the game runs.
        float time = (float)(rt.Time.unscaledTimeAsDouble % 1000.0);
        Raylib.SetShaderValue(_waterShader, _waterTime, &time, ShaderUniformDataType.Float);
        var sky = RenderSettings.Find(rt)?.skyZenithColor ?? SkyColor(rt);
        var skyv = new Vector3(sky.r, sky.g, sky.b);
        Raylib.SetShaderValue(_waterShader, _waterSky, &skyv, ShaderUniformDataType.Vec3);
        // The glow pass stays out of the record here and below, otherwise a glowing pool would be
        // listed twice for one frame.
        if (Record is { } record && !glowingOnly) (record.WaterTime, record.WaterSky) = (time, skyv);
        for (int i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            if (!w.enabled || (glowingOnly && w.glow <= 0f)) continue;
            var c = w.transform.position;
            var depth = DepthOf(w);
            var colour = new Vector4(w.color.r, w.color.g, w.color.b, w.color.a);
            Raylib.SetShaderValue(_waterShader, _waterColor, &colour, ShaderUniformDataType.Vec4);
            float glow = w.glow;
            Raylib.SetShaderValue(_waterShader, _waterGlow, &glow, ShaderUniformDataType.Float);
            Raylib.SetMaterialTexture(ref _waterMaterial, MaterialMapIndex.Albedo, depth);
            var m = RlMath.ToRaylib(Matrix4x4.CreateScale(w.size.X, 1f, w.size.Y) * Matrix4x4.CreateTranslation(c));
            if (!glowingOnly) Record?.Waters.Add((depth, m, colour, glow));
            Raylib.DrawMesh(_waterMesh, _waterMaterial, m);
            DrawCalls++;
            TrianglesDrawn += 2;
        }
    }

    /// <summary>The depth under a pool, baked the first time it is drawn and again if it moves.</summary>
    private Texture2D DepthOf(Water w)
    {
        var pos = w.transform.position;
        // the ground under it may come after it (a stage's ground is made when first shown)
        int ground = 0;
        // Folds the enabled terrains' versions, in list order, into one number: versions 3 and 5
        // give 4, then 4 * 31 + 6 = 130. The + 1 lets a terrain at version 0 still differ from no
        // terrain. A change to any enabled terrain therefore rebakes the pools, even those far
        // from it.
        for (int i = 0; i < _terrains.Count; i++)
            if (_terrains[i].enabled) ground = ground * 31 + _terrains[i].Version + 1;
        if (_waterDepths.TryGetValue(w, out var cached) && cached.Position == pos && cached.Size == w.size && cached.Ground == ground) return cached.Depth;
        // On a first bake the failed lookup leaves cached at its default, whose texture id is 0,
        // so there is nothing to unload.
        if (cached.Depth.Id != 0) Raylib.UnloadTexture(cached.Depth);
        const int n = DepthSamples;
        float deepest = 0f;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // the plane's u runs along the drawn X, which is the game's X mirrored
                float u = (i + 0.5f) / n, v = (j + 0.5f) / n;
                // Samples are taken at cell centres. For a pool 10 m wide, i = 0 gives u = 0.0125
                // and x = pos.X + 4.875, the far end of the game's X.
                float x = pos.X - (u - 0.5f) * w.size.X, z = pos.Z + (v - 0.5f) * w.size.Y;
                // Where no ground is found the water counts as 2 m deep. Ground above the surface
                // gives a negative depth, which Pack turns to 0 and the shader discards, so banks
                // cut the sheet's outline.
                float d = GroundAt(new Vector3(x, pos.Y, z)) is float g ? pos.Y - g : 2f;
                deepest = MathF.Max(deepest, d);
                _depthBytes[j * n + i] = Pack(d);
            }
        if (deepest < 0.6f)
        {
            // a sheet laid on flat ground has no bowl under it: give it the shape of a round pond
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    // Here u and v run from -1 to 1 across the sheet. Depth is about 2.1 m in the
                    // middle and reaches 0 at a radius near 0.98, so the corners are discarded and
                    // a square sheet shows as a disc, an oblong one as an ellipse.
                    float u = (i + 0.5f) / n * 2f - 1f, v = (j + 0.5f) / n * 2f - 1f;
                    _depthBytes[j * n + i] = Pack(2.2f * (1f - (u * u + v * v)) - 0.1f);
                }
        }
        Texture2D tex;
        // The array is pinned only for the upload; the image merely borrows the pointer and must
        // not be unloaded.
        fixed (byte* p = _depthBytes)
        {
            var img = new Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Clamped so that filtering at one edge does not blend in depths from the opposite one.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _waterDepths[w] = (pos, w.size, ground, tex);
        return tex;
    }

    /// <summary>
    /// Truncates to steps of about 1.6 cm: 2 m becomes 127, read back as 1.99 m. Anything at 4 m or
    /// deeper is stored as 255.
    /// </summary>
    private static byte Pack(float depth) => (byte)(Math.Clamp(depth / DepthScale, 0f, 1f) * 255f);

    /// <summary>
    /// Dead pools are gathered first and removed afterwards, so the dictionary is not altered while
    /// it is walked. The final clear keeps the scratch list from holding on to them.
    /// </summary>
    private void ReleaseStaleWater()
    {
        _waterScratch.Clear();
        foreach (var (w, _) in _waterDepths)
            if (!w.IsAlive) _waterScratch.Add(w);
        for (int i = 0; i < _waterScratch.Count; i++)
        {
            Raylib.UnloadTexture(_waterDepths[_waterScratch[i]].Depth);
            _waterDepths.Remove(_waterScratch[i]);
        }
        _waterScratch.Clear();
    }

    private void DisposeWater()
    {
        foreach (var (_, c) in _waterDepths) Raylib.UnloadTexture(c.Depth);
        _waterDepths.Clear();
        Raylib.UnloadShader(_waterShader);
    }

}

/// <summary>The water's shaders: the plane's place and texture coordinates in, all the look worked out per pixel.</summary>
internal static class WaterShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragWorld;
        out vec2 fragUv;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Depth drives the look: k = 1 - exp(-0.9 * depth) is about 0.59 at 1 m and moves the colour
    /// from shallow to deep. A glow above 0.5 takes the molten branch, which ignores sun and sky; a
    /// lower one only adds light to ordinary water. Alpha rises from 0 at 2 cm to full strength at
    /// 12 cm, hiding the hard edge of the discard. In the glow pass fog dims the colour instead of
    /// tinting it, since fog gives off no glow.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 waterColor;
        uniform float glow;
        uniform float time;
        uniform vec3 skyColor;
        // 1 when drawn again for the bloom: only how it glows
        uniform float glowPass;
        """ + ShaderSnippets.LightAndFog + ShaderSnippets.Grade + """
        out vec4 finalColor;
        void main()
        {
            float depth = texture(texture0, fragUv).r * 4.0;
            if (depth < 0.02) discard;
            vec2 p = fragWorld.xz;
            // two trains of ripples crossing, bent a little so they never line up
            float a = p.x * 0.9 + time * 1.3 + 1.5 * sin(p.y * 0.45 + time * 0.6);
            float b = p.y * 1.1 - time * 1.1 + 1.3 * sin(p.x * 0.55 - time * 0.5);
            vec3 n = normalize(vec3(0.16 * cos(a) + 0.05 * cos(b * 2.3), 1.0, 0.16 * cos(b) + 0.05 * cos(a * 2.1)));
            vec3 v = normalize(viewPos - fragWorld);
            float k = 1.0 - exp(-depth * 0.9);
            float crest = 0.5 + 0.5 * sin(time * 2.2 + (p.x - p.y) * 1.4);
            float shore = smoothstep(0.4, 0.05, depth);
            vec3 c;
            float alpha;
            if (glow > 0.5)
            {
                // molten: bright where it is deep and stirring, a dark crust at the edge
                float heat = 0.65 + 0.35 * sin(a * 0.7) * cos(b * 0.6);
                c = mix(waterColor.rgb * 0.55, min(waterColor.rgb * 1.6 + vec3(0.15, 0.08, 0.0), vec3(1.0)), heat * k);
                c = mix(c, vec3(0.12, 0.07, 0.05), shore * 0.8);
                alpha = waterColor.a;
            }
            else
            {
                vec3 shallow = min(waterColor.rgb * 1.35 + vec3(0.06), vec3(1.0));
                vec3 deep = waterColor.rgb * 0.42;
                c = mix(shallow, deep, k);
                float sun = max(dot(n, -lightDir), 0.0);
                c *= ambient * 0.9 + lightColor * (0.35 + 0.45 * sun) + glow * 0.8;
                float facing = 1.0 - max(dot(n, v), 0.0);
                c = mix(c, skyColor, 0.45 * facing * facing * facing + 0.08);
                vec3 h = normalize(v - lightDir);
                c += lightColor * pow(max(dot(n, h), 0.0), 90.0) * 1.1;
                c = mix(c, vec3(0.92, 0.95, 0.92), shore * (0.45 + 0.35 * crest));
                alpha = mix(0.45, min(1.0, waterColor.a + 0.25), k);
                alpha = max(alpha, shore * 0.7);
            }
            alpha *= smoothstep(0.02, 0.12, depth);
            c = graded(c);
            vec4 fog = fogAt(fragWorld);
            if (glowPass > 0.5)
            {
                // lava shines in full, poison faintly
                finalColor = vec4(c * (glow > 0.5 ? 0.45 : 0.3) * (1.0 - fog.a), alpha);
                return;
            }
            finalColor = vec4(mix(c, fog.rgb, fog.a), alpha);
        }
        """;
}
