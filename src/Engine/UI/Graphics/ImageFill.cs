using System.Numerics;

namespace Engine.UI;

public enum FillMethod
{
    /// <summary>Origin 0 fills from the left edge, 1 from the right.</summary>
    Horizontal,

    /// <summary>Origin 0 fills from the bottom edge, 1 from the top.</summary>
    Vertical,

    /// <summary>A quarter turn about a corner. Origin 0 lower left, 1 upper left, 2 upper right, 3 lower right.</summary>
    Radial90,

    /// <summary>A half turn about the middle of an edge. Origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180,

    /// <summary>A full turn about the centre, starting at origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}

/// <summary>The visible part of a filled image as a polygon in normalised rect coordinates ((0, 0) lower left,
/// (1, 1) upper right), wound counter-clockwise. Every point sees the first one, so it draws as a fan from it.</summary>
internal static class ImageFill
{
    /// <summary>The most points a fill polygon has: a centre, two edge points and four corners.</summary>
    public const int MaxPoints = 7;

    static readonly Vector2[] s_corners = { new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f) };

    /// <summary>The whole rect.</summary>
    public static int FullRect(Span<Vector2> points) => Band(Vector2.Zero, Vector2.One, points);

    public static int BuildPolygon(FillMethod method, int origin, float amount, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        origin &= 3;
        switch (method)
        {
            case FillMethod.Horizontal:
                return Band(origin % 2 == 0 ? new Vector2(0f, 0f) : new Vector2(1f - amount, 0f), new Vector2(amount, 1f), points);
            case FillMethod.Vertical:
                return Band(origin % 2 == 0 ? new Vector2(0f, 0f) : new Vector2(0f, 1f - amount), new Vector2(1f, amount), points);
            case FillMethod.Radial90:
            {
                var corner = s_corners[origin switch { 0 => 0, 1 => 3, 2 => 2, _ => 1 }];
                float inward = MathF.Atan2(0.5f - corner.Y, 0.5f - corner.X);
                return Sector(corner, inward, MathF.PI / 2f, amount, clockwise, points);
            }
            case FillMethod.Radial180:
            {
                var edge = origin switch { 0 => new Vector2(0.5f, 0f), 1 => new Vector2(0f, 0.5f), 2 => new Vector2(0.5f, 1f), _ => new Vector2(1f, 0.5f) };
                float inward = MathF.Atan2(0.5f - edge.Y, 0.5f - edge.X);
                return Sector(edge, inward, MathF.PI, amount, clockwise, points);
            }
            default:
            {
                if (amount >= 1f) return FullRect(points);
                // The start direction points from the centre at the origin's edge; the sector spans a full turn.
                float start = origin switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
                float middle = start + (clockwise ? -MathF.PI : MathF.PI);
                return Sector(new Vector2(0.5f), middle, 2f * MathF.PI, amount, clockwise, points);
            }
        }
    }

    static int Band(Vector2 min, Vector2 size, Span<Vector2> points)
    {
        points[0] = min;
        points[1] = min + new Vector2(size.X, 0f);
        points[2] = min + size;
        points[3] = min + new Vector2(0f, size.Y);
        return 4;
    }

    // A sector about a centre on (or in) the unit square, spanning `span` radians split evenly around the
    // `middle` direction, of which `amount` is filled from the start side.
    static int Sector(Vector2 center, float middle, float span, float amount, bool clockwise, Span<Vector2> points)
    {
        float direction = clockwise ? -1f : 1f;
        float start = middle - direction * span * 0.5f;
        float sweep = span * amount;
        int n = 0;
        points[n++] = center;
        points[n++] = Boundary(center, start);

        // Corners strictly inside the swept angle, in sweep order.
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            var offset = s_corners[i] - center;
            if (offset.LengthSquared() < 1e-12f) continue;
            float along = Wrap((MathF.Atan2(offset.Y, offset.X) - start) * direction);
            if (along <= 1e-5f || along >= sweep - 1e-5f) continue;
            int j = count++;
            while (j > 0 && cornerAngles[j - 1] > along)
            {
                cornerAngles[j] = cornerAngles[j - 1];
                corners[j] = corners[j - 1];
                j--;
            }
            cornerAngles[j] = along;
            corners[j] = s_corners[i];
        }
        for (int i = 0; i < count; i++) points[n++] = corners[i];
        points[n++] = Boundary(center, start + direction * sweep);
        if (clockwise) points[1..n].Reverse();
        return n;
    }

    static float Wrap(float angle)
    {
        const float TURN = 2f * MathF.PI;
        angle %= TURN;
        return angle < 0f ? angle + TURN : angle;
    }

    // Where a ray from a point inside (or on the edge of) the unit square leaves it.
    static Vector2 Boundary(Vector2 from, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = float.MaxValue;
        if (MathF.Abs(d.X) > 1e-6f) t = MathF.Min(t, ((d.X > 0f ? 1f : 0f) - from.X) / d.X);
        if (MathF.Abs(d.Y) > 1e-6f) t = MathF.Min(t, ((d.Y > 0f ? 1f : 0f) - from.Y) / d.Y);
        var p = from + d * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
