using System.Numerics;
using Raylib_cs;
using Silverback.Platform.World;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Soft particles: billboards fade out as they come down to the ground instead of being cut
/// along a straight line where their flat square goes into it. The ground's height comes from
/// a small float texture of the terrain's own samples, so no depth pass is needed.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Over this height above the ground a billboard fades in, in metres.</summary>
    private const float SoftDepth = 0.7f;

    private Shader _softShader;
    private int _softGround, _softRect, _softSamples, _softOn;
    private readonly Dictionary<Terrain, (int Version, Vector3 Origin, Texture2D Heights)> _groundMaps = new();
    private readonly List<Terrain> _groundScratch = new();

    private void InitSoft()
    {
        _softShader = Raylib.LoadShaderFromMemory(SoftShaders.Vertex, SoftShaders.Fragment);
        _softGround = Raylib.GetShaderLocation(_softShader, "groundMap");
        _softRect = Raylib.GetShaderLocation(_softShader, "groundRect");
        _softSamples = Raylib.GetShaderLocation(_softShader, "groundSamples");
        _softOn = Raylib.GetShaderLocation(_softShader, "softDepth");
    }

    /// <summary>Starts drawing billboards softly over the ground the camera stands on (plainly where there is none).</summary>
    private void BeginSoft(Vector3 eye)
    {
        Terrain? ground = null;
        for (int i = 0; i < _terrains.Count; i++)
            if (_terrains[i].enabled && _terrains[i].Contains(eye.X, eye.Z)) { ground = _terrains[i]; break; }
        if (ground == null && _terrains.Count > 0 && _terrains[0].enabled) ground = _terrains[0];
        float soft = 0f;
        if (ground != null)
        {
            var map = GroundMap(ground);
            var o = ground.Origin;
            // (origin x, origin z, 1 / width, 1 / length), in the game's axes; the shader mirrors x back
            var rect = new Vector4(o.X, o.Z, 1f / ground.size.X, 1f / ground.size.Y);
            var samples = new Vector2(ground.resolution, o.Y);
            Raylib.SetShaderValue(_softShader, _softRect, &rect, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_softShader, _softSamples, &samples, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValueTexture(_softShader, _softGround, map);
            soft = SoftDepth;
        }
        Raylib.SetShaderValue(_softShader, _softOn, &soft, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_softShader);
    }

    private static void EndSoft() => Raylib.EndShaderMode();

    /// <summary>The terrain's heights as a float texture, made again when the terrain changes.</summary>
    private Texture2D GroundMap(Terrain t)
    {
        var origin = t.Origin;
        if (_groundMaps.TryGetValue(t, out var cached) && cached.Version == t.Version && cached.Origin == origin) return cached.Heights;
        if (cached.Heights.Id != 0) Raylib.UnloadTexture(cached.Heights);
        int n = t.resolution;
        var heights = t.Heights;
        Texture2D tex;
        fixed (float* p = heights)
        {
            var img = new Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _groundMaps[t] = (t.Version, origin, tex);
        return tex;
    }

    private void ReleaseStaleSoft()
    {
        _groundScratch.Clear();
        foreach (var (t, _) in _groundMaps)
            if (!t.IsAlive) _groundScratch.Add(t);
        for (int i = 0; i < _groundScratch.Count; i++)
        {
            Raylib.UnloadTexture(_groundMaps[_groundScratch[i]].Heights);
            _groundMaps.Remove(_groundScratch[i]);
        }
        _groundScratch.Clear();
    }

    private void DisposeSoft()
    {
        foreach (var (_, c) in _groundMaps) Raylib.UnloadTexture(c.Heights);
        _groundMaps.Clear();
        Raylib.UnloadShader(_softShader);
    }
}

/// <summary>The billboards' shaders: Raylib's batch feeds them world positions.</summary>
internal static class SoftShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragWorld = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D groundMap;
        uniform vec4 groundRect;
        uniform vec2 groundSamples;
        uniform float softDepth;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (softDepth > 0.0)
            {
                // the drawn x is the game's mirrored; sample centres sit half a texel in
                vec2 at = (vec2(-fragWorld.x, fragWorld.z) - groundRect.xy) * groundRect.zw;
                float n = groundSamples.x;
                float ground = texture(groundMap, (at * (n - 1.0) + 0.5) / n).r + groundSamples.y;
                c.a *= clamp((fragWorld.y - ground) / softDepth, 0.0, 1.0);
            }
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;
}
