using System.Numerics;

namespace Engine.Physics;

/// <summary>Axes along or about which a dynamic body may not move, in world space.</summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>Makes the colliders on its object and below it move as one. A dynamic body is moved by its velocities,
/// gravity and contacts; a kinematic one only by its owner (its transform, or <see cref="MoveTo"/> and
/// <see cref="TurnTo"/>), and pushes dynamic bodies without being pushed. Contacts change velocities only, never
/// spin, which keeps bodies driven along a surface steady.</summary>
public sealed class Body : Component
{
    bool _isKinematic;
    float _mass = 1f;
    float _linearDamping;
    float _angularDamping = 0.05f;

    internal Vector3 velocity;
    internal Vector3 angularVelocity;
    // A move-to or turn-to waiting for the next step, with the transform's count of own position (rotation)
    // writes when it was asked for: a later write of the position wins over a move, of the rotation over a turn.
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    internal int pendingPositionWrites;
    internal int pendingRotationWrites;
    // Position corrections of the current step's contacts.
    internal Vector3 correction;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (!value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>World units per second. A kinematic body reads the velocity of its last step's move-to
    /// (zero without one); setting it has no effect on a kinematic body's motion.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Radians per second about a world axis, turning the way a quaternion from that axis and angle turns.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be above 0.");
    }

    /// <summary>Whether <see cref="Physics.Gravity"/> pulls on this body.</summary>
    public bool UsesGravity { get; set; } = true;

    /// <summary>Share of the velocity lost per second (0 keeps it).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set => _linearDamping = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(LinearDamping), value, "Must be 0 or more.");
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set => _angularDamping = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(AngularDamping), value, "Must be 0 or more.");
    }

    public BodyLocks Locks { get; set; }

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    public void ChangeVelocity(Vector3 change) => velocity += change;

    /// <summary>An instant change of angular velocity, whatever the mass.</summary>
    public void ChangeAngularVelocity(Vector3 change) => angularVelocity += change;

    /// <summary>Moves the body to a world position at the next physics step. The last position move before the
    /// step wins: a later write of the transform's position overrules it, while writing its rotation, tweening it
    /// or moving an ancestor does not. A kinematic body gets the velocity of the move, so it pushes what it drives into.</summary>
    public void MoveTo(Vector3 position)
    {
        pendingPosition = position;
        pendingPositionWrites = Transform.positionWrites;
    }

    /// <summary>Turns the body to a world rotation at the next physics step; the last rotation write before the
    /// step wins, and moving the body or an ancestor does not cancel it.</summary>
    public void TurnTo(Quaternion rotation)
    {
        pendingRotation = Quaternion.Normalize(rotation);
        pendingRotationWrites = Transform.rotationWrites;
    }

    internal float InverseMass => _isKinematic ? 0f : 1f / _mass;

    /// <summary>1 where the body may move along a world axis, 0 where it is locked; zero for a kinematic body.</summary>
    internal Vector3 LinearFreedom => _isKinematic
        ? Vector3.Zero
        : new Vector3(Free(BodyLocks.PositionX), Free(BodyLocks.PositionY), Free(BodyLocks.PositionZ));

    internal Vector3 AngularFreedom => new(Free(BodyLocks.RotationX), Free(BodyLocks.RotationY), Free(BodyLocks.RotationZ));

    float Free(BodyLocks lockFlag) => (Locks & lockFlag) != 0 ? 0f : 1f;

    internal bool IsLive => enabledNotified && IsAlive;

    protected internal override void WhenCreated() => PhysicsWorld.Instance.Add(this);
    protected internal override void WhenEnabled() => PhysicsWorld.Instance.MarkStructureChanged();
    protected internal override void WhenDisabled() => PhysicsWorld.Instance.MarkStructureChanged();
    protected internal override void WhenDestroyed() => PhysicsWorld.Instance.Remove(this);
}
