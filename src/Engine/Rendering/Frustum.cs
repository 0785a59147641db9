using System.Numerics;

namespace Engine.Rendering;

/// <summary>The six planes of a view volume, normals pointing inwards.</summary>
public readonly struct Frustum
{
    readonly Plane _left, _right, _bottom, _top, _near, _far;

    Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>From a row-vector view-projection matrix whose clip volume is [-w, w] on every axis.</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(P(w + x), P(w - x), P(w + y), P(w - y), P(w + z), P(w - z));
    }

    static Plane P(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Inside(_left, center, radius) && Inside(_right, center, radius) &&
        Inside(_bottom, center, radius) && Inside(_top, center, radius) &&
        Inside(_near, center, radius) && Inside(_far, center, radius);

    static bool Inside(Plane p, Vector3 c, float r) => Plane.DotCoordinate(p, c) >= -r;
}
