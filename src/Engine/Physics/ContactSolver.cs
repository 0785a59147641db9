using System.Numerics;

namespace Engine.Physics;

/// <summary>Keeps dynamic bodies out of what they touch: first their velocities lose what would close a gap
/// or deepen a penetration (with bounce and friction), then, after the bodies moved, what penetration is left
/// beyond a small slop is pushed out by moving them. Positions are never corrected through velocity, so a
/// resting body gains no energy and does not jitter.</summary>
internal sealed class ContactSolver
{
    const float SLOP = 0.005f;
    const float CORRECTION_SHARE = 0.8f;
    const int VELOCITY_PASSES = 6;
    const int POSITION_PASSES = 3;
    const float BOUNCE_MIN_SPEED = 0.5f;

    struct Entry
    {
        public Body? A, B;
        public Vector3 Normal;
        public float Depth;
        public bool Touching;
        public float Friction;
        public float TargetSpeed;
        public float Stiffness;
        public float NormalImpulse;
        public Vector3 TangentImpulse;
    }

    Entry[] _entries = new Entry[64];
    int _count;

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    /// <param name="overlap">Normal from b toward a.</param>
    /// <param name="touching">Within the contact distance: bounce and friction apply.</param>
    public void Add(Body? a, Body? b, in Overlap overlap, bool touching, float friction, float bounciness, float step)
    {
        var n = overlap.Normal;
        float k = Reach(a, n) + Reach(b, n);
        if (k <= 1e-9f) return;
        float speed = Vector3.Dot(VelocityOf(a) - VelocityOf(b), n);
        // A gap may close within the step; a contact that already touches may only open (or bounce).
        float target = -MathF.Max(0f, -overlap.Depth) / step;
        // A bounce starts when the sides would meet within this step, so the gap cannot swallow it.
        if (bounciness > 0f && speed < -BOUNCE_MIN_SPEED && speed <= target) target = MathF.Max(target, -bounciness * speed);
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = new Entry
        {
            A = a,
            B = b,
            Normal = n,
            Depth = overlap.Depth,
            Touching = touching,
            Friction = friction,
            TargetSpeed = target,
            Stiffness = k,
        };
    }

    public void SolveVelocities()
    {
        for (int pass = 0; pass < VELOCITY_PASSES; pass++)
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            float speed = Vector3.Dot(VelocityOf(e.A) - VelocityOf(e.B), e.Normal);
            float total = MathF.Max(0f, e.NormalImpulse + (e.TargetSpeed - speed) / e.Stiffness);
            Apply(e.A, e.B, e.Normal * (total - e.NormalImpulse));
            e.NormalImpulse = total;
            if (e.Touching && e.Friction > 0f) SolveFriction(ref e);
        }
    }

    static void SolveFriction(ref Entry e)
    {
        var relative = VelocityOf(e.A) - VelocityOf(e.B);
        var sliding = relative - e.Normal * Vector3.Dot(relative, e.Normal);
        float slidingSpeed = sliding.Length();
        if (slidingSpeed < 1e-6f) return;
        var direction = sliding / slidingSpeed;
        float k = Reach(e.A, direction) + Reach(e.B, direction);
        if (k <= 1e-9f) return;
        var total = e.TangentImpulse - direction * (slidingSpeed / k);
        float limit = e.Friction * e.NormalImpulse;
        float length = total.Length();
        if (length > limit) total = length > 0f ? total * (limit / length) : Vector3.Zero;
        Apply(e.A, e.B, total - e.TangentImpulse);
        e.TangentImpulse = total;
    }

    /// <summary>After the bodies moved by their velocities: pushes out the penetration left beyond the slop.</summary>
    public void CorrectPositions(float step)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            // Kinematic bodies have already made this step's move; only dynamic ones moved since detection.
            e.Depth -= Vector3.Dot(MotionOf(e.A) - MotionOf(e.B), e.Normal) * step;
        }
        for (int pass = 0; pass < POSITION_PASSES; pass++)
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            float depth = e.Depth - Vector3.Dot(CorrectionOf(e.A) - CorrectionOf(e.B), e.Normal);
            float push = (depth - SLOP) * CORRECTION_SHARE;
            if (push <= 0f) continue;
            var share = e.Normal * (push / e.Stiffness);
            if (e.A is { } a) a.correction += share * a.InverseMass * a.LinearFreedom;
            if (e.B is { } b) b.correction -= share * b.InverseMass * b.LinearFreedom;
        }
    }

    static float Reach(Body? body, Vector3 direction) =>
        body is null ? 0f : body.InverseMass * Vector3.Dot(direction, direction * body.LinearFreedom);

    static void Apply(Body? a, Body? b, Vector3 impulse)
    {
        if (a is not null) a.velocity += impulse * a.InverseMass * a.LinearFreedom;
        if (b is not null) b.velocity -= impulse * b.InverseMass * b.LinearFreedom;
    }

    static Vector3 VelocityOf(Body? body) => body?.velocity ?? Vector3.Zero;
    static Vector3 MotionOf(Body? body) => body is { IsKinematic: false } ? body.velocity : Vector3.Zero;
    static Vector3 CorrectionOf(Body? body) => body?.correction ?? Vector3.Zero;
}
