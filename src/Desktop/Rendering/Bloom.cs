using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Engine;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Bloom as a post pass: what glows (burning eyes and a creature's glints, its wind-up, lava
/// and poison, sparks) is drawn a second time, alone, at a quarter of the world's size on each
/// axis, with the ground in black to hide what lies behind it; that is blurred across, and
/// down as it is added over the world on the screen.
/// <para>
/// Only on High: software GL cannot read a picture back before everything drawn ahead of it is
/// finished, and each pass of this holds the frame up so (on this machine the frame took half
/// as long again, small as the passes are). Medium draws the glow as halos in the world's own
/// pass instead (<see cref="SceneRenderer.GlowHalos"/>).
/// </para>
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    public const int Downscale = 4;

    private readonly Shader _blur;
    private readonly int _blurStep;
    private RenderTexture2D _a, _b;
    private int _w, _h;

    public BloomPass()
    {
        _blur = Raylib.LoadShaderFromMemory(null, BlurShader);
        _blurStep = Raylib.GetShaderLocation(_blur, "step");
    }

    private bool _ready;

    /// <summary>
    /// Draws and blurs the glow of the world just drawn into its target (at <paramref name="w"/>
    /// by <paramref name="h"/>), before the target is read: the one wait for the world is then
    /// the one its stretch onto the screen needs anyway.
    /// </summary>
    public void Prepare(Runtime rt, SceneRenderer scene, int w, int h)
    {
        _ready = false;
        if (!Raylib.IsShaderValid(_blur)) return;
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
        Raylib.BeginTextureMode(_a);
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        bool any = scene.DrawGlow(rt);
        Raylib.EndTextureMode();
        if (!any) return;
        // across here, down as it is added: each wait for a pass costs more than its pixels
        Pass(_a, _b, new Vector2(1.5f / bw, 0f));
        _ready = true;
    }

    /// <summary>Adds the glow made by <see cref="Prepare"/> over <paramref name="into"/> on the screen.</summary>
    public void Add(Rectangle into)
    {
        if (!_ready) return;
        var step = new Vector2(0f, 1.5f / _h);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _blurStep, &step, ShaderUniformDataType.Vec2);
        Raylib.BeginBlendMode(BlendMode.Additive);
        // render targets are upside down to the screen
        Raylib.DrawTexturePro(_b.Texture, new Rectangle(0, 0, _w, -_h), into, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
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
        Raylib.UnloadShader(_blur);
    }

    /// <summary>Nine taps of a Gaussian in five bilinear reads, over Raylib's own vertex shader; a little over one, so the glow shows.</summary>
    private const string BlurShader = """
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
            finalColor = vec4(c * 1.12, 1.0);
        }
        """;
}
