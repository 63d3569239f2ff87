/*
 * Draws one frame of the minimap back to front: a flat green field, the ground picture if there is
 * one yet, the marks clipped to the rect, then a border over them. Marks and view are read anew
 * from the map on each Draw, while the ground stays in a texture that is sent again only when the
 * picture or its revision changes. Draw and Dispose need the window's GL context to be alive.
 */
using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Minimap;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The minimap in its rect: the picture of the stage's ground (uploaded once per stage), then
/// the icons, the followed one pointing its way.
/// </summary>
internal sealed unsafe class MinimapRenderer : IDisposable
{
    private readonly List<MinimapMark> _marks = new();
    private Texture2D _ground;
    private int _groundRevision = -1;
    /// <summary>
    /// Doubles as the sign that _ground holds a live texture: null means there is nothing to free
    /// or to update in place.
    /// </summary>
    private MinimapPicture? _uploaded;

    /// <summary>Draws the map; how many icons it drew.</summary>
    public int Draw(Minimap map, Rectangle rect)
    {
        map.Collect(_marks);
        var view = map.View();
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        Raylib.DrawRectangleRec(rect, new Raylib_cs.Color(58, 96, 48, 220));
        // a stage's picture is made on a worker: until it is ready the map is its plain green
        var picture = map.Ground(wait: false);
        if (picture != null) DrawGround(picture, view, rect);
        // A mark's size counts in fortieths of the map's width: on a map 200 pixels wide, size 1
        // gives a radius of 5.
        float unit = rect.Width / 40f;
        for (int i = 0; i < _marks.Count; i++)
        {
            var m = _marks[i];
            var p = ToRect(rect, m.position);
            float r = unit * m.size;
            var col = new Raylib_cs.Color((int)(m.color.X * 255), (int)(m.color.Y * 255), (int)(m.color.Z * 255), (int)(m.color.W * 255));
            // a dark edge so a mark reads on any ground
            var edge = new Raylib_cs.Color(0, 0, 0, 150);
            switch (m.shape)
            {
                case MinimapIconShape.Triangle:
                {
                    // rotation is clockwise from up, on a screen whose Y grows downward
                    var f = new Vector2(MathF.Sin(m.rotation), -MathF.Cos(m.rotation));
                    // At rotation 0, f is (0, -1), up the screen, and side is (1, 0), to its
                    // right.
                    var side = new Vector2(-f.Y, f.X);
                    Arrow(p, f, side, r * 1.25f, edge);
                    Arrow(p, f, side, r, col);
                    break;
                }
                case MinimapIconShape.Square:
                    Raylib.DrawRectangleV(p - new Vector2(r + 1, r + 1), new Vector2(r * 2 + 2, r * 2 + 2), edge);
                    Raylib.DrawRectangleV(p - new Vector2(r, r), new Vector2(r * 2, r * 2), col);
                    break;
                case MinimapIconShape.Star:
                    // Two squares an eighth of a turn apart make an eight-pointed star. Both dark
                    // ones go first, or the second would shade the coloured one already drawn.
                    Raylib.DrawPoly(p, 4, r * 1.3f + 1.5f, 45f, edge);
                    Raylib.DrawPoly(p, 4, r * 1.3f + 1.5f, 0f, edge);
                    Raylib.DrawPoly(p, 4, r * 1.3f, 45f, col);
                    Raylib.DrawPoly(p, 4, r * 1.3f, 0f, col);
                    break;
                default:
                    Raylib.DrawCircleV(p, r + 1f, edge);
                    Raylib.DrawCircleV(p, r, col);
                    break;
            }
        }
        Raylib.EndScissorMode();
        Raylib.DrawRectangleLinesEx(rect, 2f, new Raylib_cs.Color(0, 0, 0, 160));
        return _marks.Count;
    }

    private static void Arrow(Vector2 p, Vector2 f, Vector2 side, float r, Raylib_cs.Color col)
    {
        var tip = p + f * r * 1.7f;
        var l = p - f * r * 0.9f + side * r * 0.75f;
        var rr = p - f * r * 0.9f - side * r * 0.75f;
        // Back-face culling keeps only a counter-clockwise triangle, so both windings are sent;
        // one of them shows, and a translucent edge is blended once.
        Raylib.DrawTriangle(tip, l, rr, col);
        Raylib.DrawTriangle(tip, rr, l, col);
    }

    /// <summary>The part of the ground picture the view shows, turned with it, as one textured quad.</summary>
    private void DrawGround(MinimapPicture picture, in MinimapView view, Rectangle rect)
    {
        // Either test alone would miss a case: another picture with an equal revision, or the same
        // picture with a new one.
        if (picture.Revision != _groundRevision || picture != _uploaded) Upload(picture);
        // the picture's coordinates under each corner of the map
        var tl = picture.ToUv(view.ToWorld(new Vector2(0f, 0f)));
        var bl = picture.ToUv(view.ToWorld(new Vector2(0f, 1f)));
        var br = picture.ToUv(view.ToWorld(new Vector2(1f, 1f)));
        var tr = picture.ToUv(view.ToWorld(new Vector2(1f, 0f)));
        Rlgl.SetTexture(_ground.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 235);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(tl.X, tl.Y);
        Rlgl.Vertex2f(rect.X, rect.Y);
        Rlgl.TexCoord2f(bl.X, bl.Y);
        Rlgl.Vertex2f(rect.X, rect.Y + rect.Height);
        Rlgl.TexCoord2f(br.X, br.Y);
        Rlgl.Vertex2f(rect.X + rect.Width, rect.Y + rect.Height);
        Rlgl.TexCoord2f(tr.X, tr.Y);
        Rlgl.Vertex2f(rect.X + rect.Width, rect.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Upload(MinimapPicture picture)
    {
        // An equal size lets the pixels be replaced in the same texture, which keeps its filter
        // and wrap. Rgba is read through a bare pointer, so it must hold Size * Size * 4 bytes:
        // 262144 for a size of 256.
        if (_uploaded != null && _uploaded.Size == picture.Size)
        {
            fixed (byte* px = picture.Rgba) Raylib.UpdateTexture(_ground, px);
        }
        else
        {
            Release();
            fixed (byte* px = picture.Rgba)
            {
                // The image only borrows the pinned array for the upload, so it must not be
                // unloaded.
                var img = new Raylib_cs.Image { Data = px, Width = picture.Size, Height = picture.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _ground = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(_ground, TextureFilter.Bilinear);
            // Where the view looks past the picture's edge, clamping repeats the edge pixels
            // instead of bringing in the opposite side.
            Raylib.SetTextureWrap(_ground, TextureWrap.Clamp);
        }
        _uploaded = picture;
        _groundRevision = picture.Revision;
    }

    private static Vector2 ToRect(Rectangle rect, Vector2 map) => new(rect.X + map.X * rect.Width, rect.Y + map.Y * rect.Height);

    private void Release()
    {
        // A second call does nothing, as the first clears _uploaded; that also makes the next
        // DrawGround upload again, whatever _groundRevision still holds.
        if (_uploaded != null) Raylib.UnloadTexture(_ground);
        _uploaded = null;
    }

    public void Dispose() => Release();
}
