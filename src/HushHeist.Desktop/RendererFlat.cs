using System.Numerics;
using Raylib_cs;

namespace HushHeist.Desktop;

/// <summary>Soft light drawn as triangles (see <see cref="FlatPicture"/>), through shaders that sample no texture.</summary>
public sealed partial class Renderer
{
    private void EmitFlat(FlatPicture flat, in PictureDraw d, int order)
    {
        ClipFor(order, d.Draw);
        var dimmed = d.Dimmed && _hasDimShader;
        if (_hasFlatShaders) Raylib.BeginShaderMode(FlatShader(_veil.Covering, dimmed));
        PushMatrix(d.Draw);
        // Without shaders of its own, the pictures' ones sample raylib's texture of one white texel: the corners'
        // colours come through as they are.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        var sx = d.W / flat.Width;
        var sy = d.H / flat.Height;
        // The smoothing strip is a pixel wide on screen, whatever the picture's size and turn.
        var m = d.Draw;
        var featherX = 1f / MathF.Max(1e-6f, sx * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12));
        var featherY = 1f / MathF.Max(1e-6f, sy * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        var c = d.Colour;
        var v = flat.Vertices;
        var count = flat.VertexCount;
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < count; i++)
        {
            var at = i * FlatPicture.Stride;
            Rlgl.Color4ub(Tinted(v[at + 4], c.R), Tinted(v[at + 5], c.G), Tinted(v[at + 6], c.B), Tinted(v[at + 7], c.A));
            Rlgl.Vertex2f(d.X0 + (v[at] + v[at + 2] * featherX) * sx, d.Y0 + (v[at + 1] + v[at + 3] * featherY) * sy);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
        if (_hasFlatShaders)
        {
            // Back to what the pictures around it are drawn with.
            if (dimmed) BeginGreyShader();
            else EndOwnShader();
        }
        Drawn(d);
    }

    /// <summary>Soft light's own shader: it samples nothing, the cheapest fill there is for it.</summary>
    private Shader FlatShader(bool veiled, bool dimmed) =>
        veiled ? dimmed ? _veil.FlatGreyed : _veil.Flat : dimmed ? _flatDimShader : _flatShader;

    private static byte Tinted(float corner, byte tint) => (byte)(corner * tint + 0.5f);
}
