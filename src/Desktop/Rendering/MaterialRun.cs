using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Many meshes drawn with one shader, its state set once. The drawing library's mesh call binds
/// the shader, its uniforms and its textures before every mesh and unbinds them after, and a
/// software GL checks all of its state again for each call; the cover's patches are dozens of
/// small meshes a frame under one shader. Only for shaders that read no texture and place with
/// <c>mvp</c> alone (meshes already in the world).
/// </summary>
internal static unsafe class MaterialRun
{
    /// <summary>Binds <paramref name="shader"/> with the 3D view's projection and <paramref name="tint"/> as its colour.</summary>
    public static void Begin(Shader shader, Raylib_cs.Color tint)
    {
        Rlgl.EnableShader(shader.Id);
        // as the library's own call works it out for a mesh placed at the origin
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        int tintLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (tintLoc < 0) return;
        var c = new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
        Rlgl.SetUniform(tintLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>The first <paramref name="corners"/> of a mesh drawn without indices.</summary>
    public static void Draw(in Mesh mesh, int corners)
    {
        if (mesh.VaoId == 0 || !Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.DrawVertexArray(0, corners);
    }

    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }
}
