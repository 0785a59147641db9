/*
 * Turns a sprite's rectangle, pivot and border into vertices, UVs and triangles in the local z = 0
 * plane, and hands them to the caller's mesh. Build works out where the column and row lines fall,
 * in position and in texture, then crosses them into a grid and joins its cells with triangles.
 * Plain and sliced sprites differ only in the number of lines, so the same loops serve both. No
 * state is kept between calls; the arrays are made anew each time.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>The geometry of a sprite renderer: one quad, or a 4 × 4 grid of vertices for nine slices.</summary>
internal static class SpriteQuad
{
    public static void Build(Sprite? sprite, Vector2 size, bool sliced, bool flipX, bool flipY, Color color, Mesh into)
    {
        if (sprite is null)
        {
            // Without a sprite the mesh is emptied, so the geometry of an earlier build does not
            // linger.
            Fill(into, Array.Empty<Vector3>(), Array.Empty<Vector2>(), Array.Empty<int>(), color);
            return;
        }
        var rect = sprite.Rect;
        var texture = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        // The pivot is a fraction of the size and lands on the local origin: pivot (0.5, 0.5) with
        // size (2, 1) starts the quad at (-1, -0.5).
        var origin = -sprite.Pivot * size;
        var uvMin = rect.Min / texture;
        var uvMax = rect.Max / texture;

        // Column and row lines: the outer edges, with the slice lines between them when sliced.
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        int lines;
        if (sliced && sprite.Border != Vector4.Zero)
        {
            lines = 4;
            var border = sprite.Border;
            var worldBorder = border / sprite.PixelsPerUnit;
            // Borders wider than the quad shrink together, so opposite corners meet instead of overlapping.
            float fitX = MathF.Min(1f, size.X / MathF.Max(worldBorder.X + worldBorder.Z, 1e-6f));
            // The floor keeps an axis without borders from dividing by zero. With borders of 1 and
            // 1 on a height of 1, the fit is 0.5 and both inner lines meet at the middle.
            float fitY = MathF.Min(1f, size.Y / MathF.Max(worldBorder.Y + worldBorder.W, 1e-6f));
            Lines(xs, origin.X, size.X, worldBorder.X * fitX, worldBorder.Z * fitX);
            Lines(ys, origin.Y, size.Y, worldBorder.Y * fitY, worldBorder.W * fitY);
            // Texture borders are not scaled by the fit: a shrunken corner still shows its whole
            // border area, squeezed.
            Lines(us, uvMin.X, uvMax.X - uvMin.X, border.X / texture.X, border.Z / texture.X);
            Lines(vs, uvMin.Y, uvMax.Y - uvMin.Y, border.Y / texture.Y, border.W / texture.Y);
        }
        else
        {
            lines = 2;
            xs[0] = origin.X; xs[1] = origin.X + size.X;
            ys[0] = origin.Y; ys[1] = origin.Y + size.Y;
            us[0] = uvMin.X; us[1] = uvMax.X;
            vs[0] = uvMin.Y; vs[1] = uvMax.Y;
        }

        var vertices = new Vector3[lines * lines];
        var uvs = new Vector2[lines * lines];
        for (int row = 0; row < lines; row++)
            for (int column = 0; column < lines; column++)
            {
                int i = row * lines + column;
                // Negating positions while the UVs stay put mirrors the picture about the pivot,
                // not about the quad's centre.
                vertices[i] = new Vector3(flipX ? -xs[column] : xs[column], flipY ? -ys[row] : ys[row], 0f);
                uvs[i] = new Vector2(us[column], vs[row]);
            }

        // Clockwise as seen from -z; one flip mirrors the quad, so the turn is reversed to keep it facing -z.
        bool mirrored = flipX != flipY;
        int cells = lines - 1;
        // Six indices per cell: 6 for a plain quad, 54 for the nine cells of a sliced one.
        var indices = new int[cells * cells * 6];
        int n = 0;
        for (int row = 0; row < cells; row++)
            for (int column = 0; column < cells; column++)
            {
                int bottomLeft = row * lines + column, bottomRight = bottomLeft + 1;
                int topLeft = bottomLeft + lines, topRight = topLeft + 1;
                n = Triangle(indices, n, bottomLeft, topLeft, topRight, mirrored);
                n = Triangle(indices, n, bottomLeft, topRight, bottomRight, mirrored);
            }
        Fill(into, vertices, uvs, indices, color);
    }

    static void Lines(Span<float> into, float start, float length, float first, float last)
    {
        into[0] = start;
        into[1] = start + first;
        into[2] = start + length - last;
        into[3] = start + length;
    }

    static int Triangle(int[] indices, int n, int a, int b, int c, bool reversed)
    {
        indices[n] = a;
        // Swapping the last two corners reverses the winding.
        indices[n + 1] = reversed ? c : b;
        indices[n + 2] = reversed ? b : c;
        return n + 3;
    }

    static void Fill(Mesh mesh, Vector3[] vertices, Vector2[] uvs, int[] indices, Color color)
    {
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, -Vector3.UnitZ);
        var colors = new Color[vertices.Length];
        Array.Fill(colors, color);
        mesh.Colors = colors;
        mesh.UVs = uvs;
        mesh.Normals = normals;
        mesh.Indices = indices;
        mesh.Vertices = vertices;
    }
}
