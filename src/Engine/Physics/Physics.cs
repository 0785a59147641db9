using System.Numerics;

namespace Engine.Physics;

/// <summary>World settings and queries. Queries see the colliders where their transforms are now, allocate
/// nothing and fill the caller's buffers; they skip triggers unless asked, and a ray never reports a collider
/// it starts inside.</summary>
public static class Physics
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    static PhysicsWorld World => PhysicsWorld.Instance;

    /// <summary>Pulls on dynamic bodies that use gravity; (0, -9.81, 0) after every boot.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether colliders on these two layers (0 to 31) push and trigger each other; all pairs do after boot.</summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide) => World.SetLayerCollision(layerA, layerB, collide);

    public static bool LayersCollide(int layerA, int layerB) => World.LayersCollide(layerA, layerB);

    /// <summary>The nearest collider along a ray; equal distances go to the collider created first.</summary>
    public static bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance)) return false;
        bool found = false;
        float best = float.PositiveInfinity;
        int bestIndex = int.MaxValue;
        var candidates = GatherAlongRay(origin, direction, maxDistance);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            if (!RayShapes.Cast(c.world, origin, direction, maxDistance, out float distance, out var normal)) continue;
            if (distance > best || (distance == best && c.creationIndex > bestIndex)) continue;
            best = distance;
            bestIndex = c.creationIndex;
            hit = new RayHit(c, origin + direction * distance, normal, distance);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider along a ray, as many as fit in the buffer, in no promised order. Returns the count.</summary>
    public static int CastRayAll(Vector3 origin, Vector3 direction, Span<RayHit> hits, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        if (!PrepareRay(ref direction, maxDistance)) return 0;
        int count = 0;
        var candidates = GatherAlongRay(origin, direction, maxDistance);
        for (int i = 0; i < candidates.Count && count < hits.Length; i++)
        {
            var c = candidates[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            if (!RayShapes.Cast(c.world, origin, direction, maxDistance, out float distance, out var normal)) continue;
            hits[count++] = new RayHit(c, origin + direction * distance, normal, distance);
        }
        return count;
    }

    /// <summary>The colliders overlapping a sphere, as many as fit in the buffer, in creation order. Returns the count.</summary>
    public static int FindInSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = AllLayers, bool includeTriggers = false) =>
        FindOverlapping(WorldShape.Rounded(center, center, MathF.Max(0f, radius)), results, layerMask, includeTriggers);

    /// <summary>The colliders overlapping a box (full size, world rotation), as many as fit in the buffer, in
    /// creation order. Returns the count.</summary>
    public static int FindInBox(Vector3 center, Vector3 size, Quaternion rotation, Span<Collider> results, int layerMask = AllLayers,
        bool includeTriggers = false)
    {
        rotation = Quaternion.Normalize(rotation);
        var shape = WorldShape.Box(center,
            Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Abs(size) * 0.5f);
        return FindOverlapping(shape, results, layerMask, includeTriggers);
    }

    static int FindOverlapping(in WorldShape shape, Span<Collider> results, int layerMask, bool includeTriggers)
    {
        var candidates = Gather(shape.Min, shape.Max);
        PhysicsWorld.SortByCreation(candidates);
        int count = 0;
        for (int i = 0; i < candidates.Count && count < results.Length; i++)
        {
            var c = candidates[i];
            if (!Accepts(c, layerMask, includeTriggers) || !c.world.BoundsOverlap(shape.Min, shape.Max)) continue;
            if (ShapeOverlap.Test(shape, c.world).Depth > 0f) results[count++] = c;
        }
        return count;
    }

    static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance >= 0f)) return false;
        direction /= length;
        return true;
    }

    static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.IsLive && (layerMask & (1 << (c.Layer & 31))) != 0 && (includeTriggers || !c.IsTrigger);

    static readonly List<Collider> s_candidates = new();

    static List<Collider> GatherAlongRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        World.Sync();
        s_candidates.Clear();
        int stamp = World.NextStamp();
        World.Grid.GatherAlongRay(origin, direction, maxDistance, s_candidates, stamp);
        AddMoving(s_candidates, stamp);
        return s_candidates;
    }

    static List<Collider> Gather(Vector3 min, Vector3 max)
    {
        World.Sync();
        s_candidates.Clear();
        int stamp = World.NextStamp();
        World.Grid.Gather(min, max, s_candidates, stamp);
        AddMoving(s_candidates, stamp);
        return s_candidates;
    }

    static void AddMoving(List<Collider> into, int stamp)
    {
        var moving = World.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            var c = moving[i];
            if (c.queryStamp == stamp) continue;
            c.queryStamp = stamp;
            into.Add(c);
        }
    }
}
