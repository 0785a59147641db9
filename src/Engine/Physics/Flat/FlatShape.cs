using System.Numerics;

namespace Engine.Physics;

/// <summary>A flat collider for pointing at things: a shape in the x-y plane at its transform's z. Only rays
/// find it (<see cref="FlatPhysics"/>); it takes no part in contacts. Its transform's x-y position, rotation
/// about z and scale place the shape; its object's layer filters the queries.</summary>
public abstract class FlatShape : Component
{
    Vector2 _offset;

    internal int creationIndex;
    internal float planeZ;
    internal Vector2 min, max;
    Matrix4x4 _syncedMatrix;
    bool _stale = true;

    private protected FlatShape() { }

    /// <summary>The shape's centre in the object's local x-y plane.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    public string Tag => SceneObject.Tag;
    public int Layer => SceneObject.Layer;

    internal bool IsLive => enabledNotified && IsAlive;

    private protected void ShapeChanged() => _stale = true;

    /// <summary>Rebuilds the world form when the transform or a shape value changed.</summary>
    internal void Refresh()
    {
        var matrix = Transform.LocalToWorld;
        if (!_stale && matrix == _syncedMatrix) return;
        _stale = false;
        _syncedMatrix = matrix;
        planeZ = matrix.M43;
        Rebuild(matrix);
    }

    private protected static Vector2 ToWorld(Vector2 local, in Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Builds the world outline and sets <see cref="min"/> and <see cref="max"/>.</summary>
    private protected abstract void Rebuild(in Matrix4x4 localToWorld);

    /// <summary>Whether a world x-y point lies inside, after <see cref="Refresh"/>.</summary>
    internal abstract bool Contains(Vector2 point);

    private protected static bool InsideOutline(ReadOnlySpan<Vector2> outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private protected void SetBounds(ReadOnlySpan<Vector2> outline)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        foreach (var p in outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    protected internal sealed override void WhenCreated() => PhysicsWorld.Instance.Flat.Add(this);
    protected internal sealed override void WhenDestroyed() => PhysicsWorld.Instance.Flat.Remove(this);
}
