using System.Numerics;

namespace Engine.Physics;

/// <summary>The solid (or trigger) volume of an object. Without a body above it in the hierarchy it is static.
/// Its world shape follows its transform, scale included; it uses its object's tag and layer.</summary>
public abstract class Collider : Component
{
    Vector3 _center;
    float _friction;
    float _bounciness;

    readonly Action _moved;

    // Kept by the physics world, refreshed when the transform or a shape value changes.
    internal WorldShape world;
    internal bool shapeStale = true;
    internal bool synced;
    internal bool syncedAsStatic;
    internal Body? syncedBody;
    internal int creationIndex;
    internal int queryStamp;

    private protected Collider() => _moved = () => PhysicsWorld.Instance.NoteMoved(this);

    /// <summary>A trigger pushes nothing; it reports enter, stay and exit against colliders with a body.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>0 slides freely; a contact uses the mean of both sides.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = NotNegative(value, nameof(Friction));
    }

    /// <summary>0 stops dead, 1 bounces back at full speed; a contact uses the larger of both sides.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(NotNegative(value, nameof(Bounciness)), 0f, 1f);
    }

    public string Tag => SceneObject.Tag;
    public int Layer => SceneObject.Layer;

    /// <summary>The nearest enabled body on this object or above it; none for a static collider.</summary>
    public Body? AttachedBody => PhysicsWorld.FindBody(this);

    internal bool IsLive => enabledNotified && IsAlive;

    internal abstract WorldShape BuildWorldShape(in Matrix4x4 localToWorld);

    private protected void ShapeChanged()
    {
        shapeStale = true;
        PhysicsWorld.Instance.MarkStructureChanged();
    }

    private protected static float NotNegative(float value, string name) =>
        value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, "Must be 0 or more.");

    protected internal sealed override void WhenCreated()
    {
        Transform.WorldChanged += _moved;
        PhysicsWorld.Instance.Add(this);
    }

    protected internal sealed override void WhenEnabled() => PhysicsWorld.Instance.MarkStructureChanged();
    protected internal sealed override void WhenDisabled() => PhysicsWorld.Instance.MarkStructureChanged();
    protected internal sealed override void WhenDestroyed()
    {
        Transform.WorldChanged -= _moved;
        PhysicsWorld.Instance.Remove(this);
    }
}
