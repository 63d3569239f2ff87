using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Where the world's picture keeps how much each pixel glows: its alpha. Everything that only
/// lights or covers writes none and dims the glow under it; what shines (burning eyes, a
/// creature's glint and its wind-up, lava and poison, sparks) writes its own. The bloom pass
/// reads it back, so nothing is drawn twice to find what glows.
/// </summary>
internal static class GlowBlend
{
    private const int Zero = 0, One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;

    /// <summary>Colour blended as usual; the glow under a surface fades by its coverage.</summary>
    public static void Base()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, Zero, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Opaque surfaces that say how much they glow in their alpha: both written as they come.</summary>
    public static void Opaque()
    {
        Rlgl.SetBlendFactorsSeparate(One, Zero, One, Zero, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // see-through things that glow by their coverage need nothing of their own: the plain
    // alpha blend writes a*a + under*(1-a), additive writes a*a + under
}

/// <summary>
/// A cheap bloom over the world's picture: the glowing pixels (colour times the glow in the
/// alpha) taken down to a quarter of the size on each axis, blurred there across and down
/// twice, and added back over the picture as it is put on the screen. On software GL a
/// frame's cost follows its pixels, and at a quarter size the passes have a sixteenth of them.
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    public const int Downscale = 4;

    /// <summary>How strongly the glow is added back.</summary>
    public const float Strength = 1.1f;

    private readonly Shader _bright, _blur, _composite;
    private readonly int _brightTexel, _blurStep, _compositeGlow, _compositeStrength;
    private RenderTexture2D _a, _b;
    private int _w, _h;

    public BloomPass()
    {
        _bright = Raylib.LoadShaderFromMemory(null, BloomShaders.Bright);
        _blur = Raylib.LoadShaderFromMemory(null, BloomShaders.Blur);
        _composite = Raylib.LoadShaderFromMemory(null, BloomShaders.Composite);
        _brightTexel = Raylib.GetShaderLocation(_bright, "texel");
        _blurStep = Raylib.GetShaderLocation(_blur, "step");
        _compositeGlow = Raylib.GetShaderLocation(_composite, "glow");
        _compositeStrength = Raylib.GetShaderLocation(_composite, "strength");
    }

    /// <summary>
    /// Puts the world's picture (<paramref name="scene"/>, <paramref name="w"/> by
    /// <paramref name="h"/>) over <paramref name="into"/> on the screen, with its glow when
    /// <paramref name="glow"/> is on; its alpha, which holds the glow, is never blended.
    /// </summary>
    public void Present(Texture2D scene, int w, int h, Rectangle into, bool glow)
    {
        float strength = 0f;
        if (glow && Raylib.IsShaderValid(_bright) && Raylib.IsShaderValid(_blur))
        {
            Blur(scene, w, h);
            strength = Strength;
        }
        var flipped = new Rectangle(0, 0, w, -h);
        if (!Raylib.IsShaderValid(_composite))
        {
            // the plain blend would take the glow in the alpha for coverage
            GlowBlend.Opaque();
            Raylib.DrawTexturePro(scene, flipped, into, Vector2.Zero, 0f, Color.White);
            Raylib.EndBlendMode();
            return;
        }
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _compositeStrength, &strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(_composite, _compositeGlow, strength > 0f ? _b.Texture : scene);
        Raylib.DrawTexturePro(scene, flipped, into, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    private void Blur(Texture2D scene, int w, int h)
    {
        int bw = Math.Max(1, w / Downscale), bh = Math.Max(1, h / Downscale);
        if (bw != _w || bh != _h || _a.Id == 0)
        {
            Release();
            _a = Raylib.LoadRenderTexture(bw, bh);
            _b = Raylib.LoadRenderTexture(bw, bh);
            Raylib.SetTextureFilter(_a.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_b.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_a.Texture, TextureWrap.Clamp);
            Raylib.SetTextureWrap(_b.Texture, TextureWrap.Clamp);
            _w = bw;
            _h = bh;
        }
        var small = new Rectangle(0, 0, bw, bh);
        var texel = new Vector2(1f / w, 1f / h);
        Raylib.BeginTextureMode(_b);
        Raylib.BeginShaderMode(_bright);
        Raylib.SetShaderValue(_bright, _brightTexel, &texel, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(scene, new Rectangle(0, 0, w, -h), small, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        // across and down, then again twice as wide: a soft halo from four cheap passes
        Pass(_b, _a, new Vector2(1f / bw, 0f));
        Pass(_a, _b, new Vector2(0f, 1f / bh));
        Pass(_b, _a, new Vector2(2f / bw, 0f));
        Pass(_a, _b, new Vector2(0f, 2f / bh));
    }

    private void Pass(RenderTexture2D from, RenderTexture2D to, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _blurStep, &step, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, _w, _h), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Release()
    {
        if (_a.Id != 0) Raylib.UnloadRenderTexture(_a);
        if (_b.Id != 0) Raylib.UnloadRenderTexture(_b);
        _a = _b = default;
        _w = _h = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }
}

/// <summary>The bloom's fragment shaders, over Raylib's own vertex shader.</summary>
internal static class BloomShaders
{
    /// <summary>Four bilinear taps a texel apart cover the four by four pixels each small one stands for.</summary>
    public const string Bright = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        vec3 glowAt(vec2 uv)
        {
            vec4 s = texture(texture0, uv);
            return s.rgb * s.a;
        }
        void main()
        {
            vec3 g = glowAt(fragTexCoord + vec2(-texel.x, -texel.y)) + glowAt(fragTexCoord + vec2(texel.x, -texel.y))
                   + glowAt(fragTexCoord + vec2(-texel.x, texel.y)) + glowAt(fragTexCoord + vec2(texel.x, texel.y));
            finalColor = vec4(g * 0.25, 1.0);
        }
        """;

    /// <summary>Nine taps of a Gaussian in five bilinear reads.</summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270;
            c += texture(texture0, fragTexCoord + step * 1.3846154).rgb * 0.3162162;
            c += texture(texture0, fragTexCoord - step * 1.3846154).rgb * 0.3162162;
            c += texture(texture0, fragTexCoord + step * 3.2307692).rgb * 0.0702703;
            c += texture(texture0, fragTexCoord - step * 3.2307692).rgb * 0.0702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string Composite = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D glow;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (strength > 0.0) c += texture(glow, fragTexCoord).rgb * strength;
            finalColor = vec4(c, 1.0);
        }
        """;
}
