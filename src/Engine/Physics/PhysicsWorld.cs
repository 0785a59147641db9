/*
 * Runs the physics step and keeps the world data it needs. Adding, removing or moving a collider
 * only sets flags or queues it; Sync later turns that into world shapes, a list of colliders with
 * a live body, and a grid of those without. PhysicsStep applies requested moves, syncs, passes
 * pairs to the solver and the event recorder, integrates, corrects and reports. Code that reads
 * Moving, Grid or a collider's world shape after a change needs a Sync first. Part of the state
 * sits on the colliders and bodies themselves, such as shapeStale, synced, syncedBody and
 * correction.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>The physics module: the colliders and bodies in creation order, the static grid, and the step.
/// Everything iterates in creation order and dictionaries are only looked up, so the same inputs give the
/// same results.</summary>
internal sealed class PhysicsWorld : EngineModule
{
    /// <summary>Within this gap two colliders count as touching; resting contacts stay reported.</summary>
    const float CONTACT_DISTANCE = 0.01f;

    // Before the instance: static fields start in order, and the constructor reads it.
    static readonly Vector3 s_defaultGravity = new(0f, -9.81f, 0f);

    public static readonly PhysicsWorld Instance = new();

    readonly List<Collider> _colliders = new();
    readonly List<Body> _bodies = new();
    /// <summary>
    /// Colliders with a live body, refilled in creation order by SyncAll. FindPairs relies on that
    /// order.
    /// </summary>
    readonly List<Collider> _moving = new();
    /// <summary>
    /// Queue for the cheap sync. NoteMoved enters a collider only when its shape was not stale yet,
    /// and Sync empties the queue.
    /// </summary>
    readonly List<Collider> _moved = new();
    readonly List<Collider> _candidates = new();
    readonly StaticGrid _grid = new();
    readonly ContactSolver _solver = new();
    readonly PairEvents _events = new();
    /// <summary>
    /// One row per layer: bit b of row a is set when a and b collide. Both rows of a pair are kept
    /// equal, so the order of a lookup does not matter.
    /// </summary>
    readonly uint[] _layerCollision = new uint[32];
    int _nextCreationIndex;
    /// <summary>
    /// Reset leaves this running, because colliders keep the stamp of their last query. Starting
    /// again could repeat a stamp and make a query skip them.
    /// </summary>
    int _stamp;
    int _step;
    bool _structureChanged;
    /// <summary>
    /// Set when a collider enters or leaves the static set or a static shape changes; the next Sync
    /// then refills the grid.
    /// </summary>
    bool _gridStale;

    PhysicsWorld() => Reset();

    public Vector3 Gravity { get; set; }

    public FlatShapes Flat { get; } = new();

    public IReadOnlyList<Collider> Moving => _moving;
    public StaticGrid Grid => _grid;

    public override void Reset()
    {
        _colliders.Clear();
        _bodies.Clear();
        _moving.Clear();
        _moved.Clear();
        _candidates.Clear();
        _grid.Clear();
        _solver.Clear();
        _events.Clear();
        Flat.Clear();
        Array.Fill(_layerCollision, uint.MaxValue);
        Gravity = s_defaultGravity;
        _nextCreationIndex = 0;
        _step = 0;
        _structureChanged = true;
        _gridStale = true;
    }

    // ---- registry ----------------------------------------------------------------------------

    public void Add(Collider c)
    {
        // Indices rise and are not reused after a removal, so appending keeps the list sorted by
        // creation. The stale mark needs no queue entry, since the structure flag leads to a full
        // sync.
        c.creationIndex = _nextCreationIndex++;
        c.shapeStale = true;
        _colliders.Add(c);
        _structureChanged = true;
    }

    public void Remove(Collider c)
    {
        _colliders.Remove(c);
        // The grid still holds the collider until it is rebuilt, but only if a sync had put it
        // there. Clearing synced below also makes SyncMoved pass over it if it is still queued.
        if (c.synced && c.syncedAsStatic) _gridStale = true;
        c.synced = false;
        _structureChanged = true;
    }

    public void Add(Body b)
    {
        _bodies.Add(b);
        _structureChanged = true;
    }

    public void Remove(Body b)
    {
        _bodies.Remove(b);
        _structureChanged = true;
    }

    public void MarkStructureChanged() => _structureChanged = true;

    /// <summary>A collider's transform (or an ancestor) changed; its shape is rebuilt at the next sync.</summary>
    public void NoteMoved(Collider c)
    {
        // A stale collider is already queued or waits for a full sync, so several moves between
        // two syncs cost one rebuild.
        if (c.shapeStale) return;
        c.shapeStale = true;
        _moved.Add(c);
    }

    /// <summary>
    /// Walks from the collider's own object up to the root and returns the first live body, so the
    /// nearest one wins. Null means the collider is static.
    /// </summary>
    public static Body? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Body b && b.IsLive) return b;
        }
        return null;
    }

    // ---- layers ------------------------------------------------------------------------------

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        int a = layerA, b = layerB;
        if (collide)
        {
            // Layers 2 and 5 set bit 5 in row 2 and bit 2 in row 5.
            _layerCollision[a] |= 1u << b;
            _layerCollision[b] |= 1u << a;
        }
        else
        {
            _layerCollision[a] &= ~(1u << b);
            _layerCollision[b] &= ~(1u << a);
        }
    }

    /// <summary>
    /// The mask wraps layers outside 0 to 31 instead of throwing: 33 is looked up as 1.
    /// </summary>
    public bool LayersCollide(int a, int b) => (_layerCollision[a & 31] & (1u << (b & 31))) != 0;

    static void CheckLayer(int layer, string name)
    {
        // The cast turns a negative layer into a huge number, so one comparison covers both ends.
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    // ---- sync --------------------------------------------------------------------------------

    /// <summary>Brings world shapes, the moving list and the static grid up to date. Without a change of
    /// colliders or bodies only the colliders whose transforms moved are looked at.</summary>
    public void Sync(bool force = false)
    {
        // The full pass rebuilds each live stale collider, queued or not, so the queue can be
        // cleared after either branch.
        if (force || _structureChanged) SyncAll();
        else if (_moved.Count > 0) SyncMoved();
        _moved.Clear();
        if (_gridStale) RebuildGrid();
    }

    void SyncAll()
    {
        _structureChanged = false;
        _moving.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive)
            {
                // A collider that is no longer live must leave the grid. Its stale mark stays, so
                // it is rebuilt if it comes back.
                if (c.synced && c.syncedAsStatic) _gridStale = true;
                c.synced = false;
                c.syncedBody = null;
                continue;
            }
            var body = FindBody(c);
            bool isStatic = body is null;
            // Read before Rebuild, which clears the mark; the grid check below still needs it.
            bool moved = c.shapeStale;
            if (moved) Rebuild(c);
            // One already in the grid spoils it by gaining a body or changing shape; one not in it
            // spoils it by becoming static. An unchanged static collider leaves the grid alone.
            if (c.synced && c.syncedAsStatic ? !isStatic || moved : isStatic) _gridStale = true;
            c.synced = true;
            c.syncedAsStatic = isStatic;
            c.syncedBody = body;
            if (!isStatic) _moving.Add(c);
        }
    }

    void SyncMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            // One not in the world now keeps its stale mark; the full sync that brings it back rebuilds it.
            if (!c.shapeStale || !c.synced) continue;
            Rebuild(c);
            if (c.syncedAsStatic) _gridStale = true;
        }
    }

    /// <summary>Reading the world matrix also re-arms the transform's change notice.</summary>
    static void Rebuild(Collider c)
    {
        c.world = c.BuildWorldShape(c.Transform.LocalToWorld);
        c.shapeStale = false;
    }

    /// <summary>
    /// The grid cannot drop single entries, so it is cleared and filled again from the colliders
    /// the sync marked static.
    /// </summary>
    void RebuildGrid()
    {
        _gridStale = false;
        _grid.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.synced && c.syncedAsStatic) _grid.Add(c);
        }
    }

    /// <summary>A fresh stamp for gathering candidates without duplicates.</summary>
    public int NextStamp() => ++_stamp;

    // ---- step --------------------------------------------------------------------------------

    /// <summary>Applies moves, accelerates dynamic bodies, finds contacts and triggers where the bodies stand
    /// then, solves velocities, moves dynamic bodies, pushes out what still overlaps, and reports the pairs.</summary>
    public override void PhysicsStep(float step)
    {
        _step++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsLive) continue;
            ApplyMoves(b, step);
            if (!b.IsKinematic) AccelerateAndDamp(b, step);
        }
        // Must follow the moves and come before FindPairs, so contacts are found at the new
        // places. Forcing it checks each collider's liveness and body again, even if no change was
        // announced.
        Sync(force: true);
        _solver.Clear();
        FindPairs(step);
        _solver.SolveVelocities();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsLive && !b.IsKinematic) Integrate(b, step);
        }
        _solver.CorrectPositions(step);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.correction == Vector3.Zero) continue;
            // The push is zeroed even for a body that is no longer live, so it cannot carry over
            // into a later step.
            if (b.IsLive) b.Transform.Position += b.correction;
            b.correction = Vector3.Zero;
        }
        _events.Dispatch(_step);
    }

    static void ApplyMoves(Body b, float step)
    {
        var t = b.Transform;
        // A requested move counts only if the transform's write counter still has the value stored
        // with it; otherwise a later direct write wins. Both requests are dropped afterwards
        // either way.
        var position = b.pendingPosition is { } p && b.pendingPositionWrites == t.positionWrites ? p : (Vector3?)null;
        var rotation = b.pendingRotation is { } r && b.pendingRotationWrites == t.rotationWrites ? r : (Quaternion?)null;
        b.pendingPosition = null;
        b.pendingRotation = null;
        // Must run before the position is written, as it measures the distance still to go. Moving
        // 0.5 units in a step of 0.02 gives a speed of 25; without a position request a kinematic
        // body has none. The step must be above zero.
        if (b.IsKinematic) b.velocity = position is { } target ? (target - t.Position) / step : Vector3.Zero;
        if (position is { } newPosition) t.Position = newPosition;
        if (rotation is { } newRotation) t.Rotation = newRotation;
    }

    void AccelerateAndDamp(Body b, float step)
    {
        var v = b.velocity;
        if (b.UsesGravity) v += Gravity * step;
        // Dividing slows the body but cannot reverse it. Damping 100 with a step of 0.02 divides
        // by 3, where multiplying by 1 - 2 would flip the direction.
        if (b.LinearDamping > 0f) v /= 1f + b.LinearDamping * step;
        // Applied last, so the freedom factor also scales the gravity just added.
        b.velocity = v * b.LinearFreedom;
        var w = b.angularVelocity;
        if (b.AngularDamping > 0f) w /= 1f + b.AngularDamping * step;
        b.angularVelocity = w * b.AngularFreedom;
    }

    static void Integrate(Body b, float step)
    {
        var t = b.Transform;
        if (b.velocity != Vector3.Zero) t.Position += b.velocity * step;
        float turnSpeed = b.angularVelocity.Length();
        // The limit avoids dividing by a length near zero. The turn multiplies from the left, so
        // it goes about a world axis: speed 2 over a step of 0.02 turns by 0.04 radians.
        if (turnSpeed > 1e-9f)
            t.Rotation = Quaternion.CreateFromAxisAngle(b.angularVelocity / turnSpeed, turnSpeed * step) * t.Rotation;
    }

    /// <summary>Every collider with a body against the static grid and against the later moving colliders.
    /// Candidates are taken in creation order, so pairs come out in the same order every run.</summary>
    void FindPairs(float step)
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            var bodyA = a.syncedBody!;
            // The contact gap plus the way the body can travel in this step: speed 10 and a step
            // of 0.02 give 0.21.
            float reachA = CONTACT_DISTANCE + bodyA.velocity.Length() * step;
            var min = a.world.Min - new Vector3(reachA);
            var max = a.world.Max + new Vector3(reachA);
            _candidates.Clear();
            _grid.Gather(min, max, _candidates, NextStamp());
            // The grid returns candidates by column and newest first, so creation order has to be
            // restored.
            SortByCreation(_candidates);
            for (int j = 0; j < _candidates.Count; j++)
            {
                var s = _candidates[j];
                // Columns ignore height and large colliders come unfiltered, so the boxes are
                // compared before the exact test.
                if (s.world.BoundsOverlap(min, max)) TryPair(a, bodyA, s, null, step);
            }
            // Starting after i takes each moving pair once, with the earlier collider first.
            for (int j = i + 1; j < _moving.Count; j++)
            {
                var b = _moving[j];
                var bodyB = b.syncedBody!;
                if (bodyB == bodyA) continue;
                // Only b's own travel; the contact gap is already in a's box.
                var reachB = new Vector3(bodyB.velocity.Length() * step);
                if (b.world.BoundsOverlap(min - reachB, max + reachB)) TryPair(a, bodyA, b, bodyB, step);
            }
        }
    }

    void TryPair(Collider a, Body bodyA, Collider b, Body? bodyB, float step)
    {
        if (!LayersCollide(a.Layer, b.Layer)) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        // True when bodyB is missing or kinematic too: neither side can be pushed, so a solid
        // contact would have no effect. Triggers still go on.
        if (!trigger && bodyA.IsKinematic && bodyB is not { IsKinematic: false }) return;
        var overlap = ShapeOverlap.Test(a.world, b.world);
        var relative = bodyA.velocity - (bodyB?.velocity ?? Vector3.Zero);
        if (trigger)
        {
            if (overlap.Depth > 0f) _events.Add(a, bodyA, b, bodyB, trigger: true, overlap.Point, overlap.Normal, relative);
            return;
        }
        // A negative depth is a gap. Pairs that could close it within this step go to the solver
        // early: at relative speed 10 and a step of 0.02, gaps up to 0.21 pass.
        if (-overlap.Depth > CONTACT_DISTANCE + relative.Length() * step) return;
        // Narrower than the test above: a pair with a gap of 0.1 may be solved, but is not
        // reported as a contact.
        bool touching = overlap.Depth > -CONTACT_DISTANCE;
        float friction = (a.Friction + b.Friction) * 0.5f;
        float bounciness = MathF.Max(a.Bounciness, b.Bounciness);
        _solver.Add(bodyA, bodyB, overlap, touching, friction, bounciness, step);
        if (touching) _events.Add(a, bodyA, b, bodyB, trigger: false, overlap.Point, overlap.Normal, relative);
    }

    /// <summary>
    /// Insertion sort in place, without allocating. Its cost grows with the square of the length
    /// when the order is poor, so it suits short lists.
    /// </summary>
    public static void SortByCreation(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].creationIndex > c.creationIndex)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }
}
