/*
 * Finds the static colliders that may lie near a box or along a ray, looking only at x and z. Add
 * links a collider into a chain for each column it covers, or puts a wide one in a separate list;
 * the queries walk these and return candidates for the caller to test exactly. Each query needs a
 * stamp not used before, because the stamp is stored on the colliders. A changed collider is not
 * noticed here: the owner has to clear the grid and add everything again.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>The static colliders bucketed in square columns of the ground plane (x, z), since a road spreads
/// out flat. Rebuilt only when a static collider changes. Colliders too large for a few columns are kept in
/// a list that every query scans. Gathering deduplicates by a stamp the caller passes.</summary>
internal sealed class StaticGrid
{
    const float CELL_SIZE = 8f;
    const int MAX_CELLS_PER_COLLIDER = 64;

    /// <summary>
    /// Maps a column to its newest entry in _items. _next at the same index leads to the entry
    /// before it, and -1 ends the chain.
    /// </summary>
    readonly Dictionary<long, int> _heads = new();
    readonly List<Collider> _large = new();
    Collider[] _items = new Collider[256];
    int[] _next = new int[256];
    int _count;
    /// <summary>
    /// The range of occupied columns. It is inverted while empty, so queries check _count before
    /// using it.
    /// </summary>
    int _minX, _maxX, _minZ, _maxZ;

    public void Clear()
    {
        _heads.Clear();
        _large.Clear();
        // Drops the references, so removed colliders are not kept alive by the unused part of the
        // array.
        Array.Clear(_items, 0, _count);
        _count = 0;
        _minX = _minZ = int.MaxValue;
        _maxX = _maxZ = int.MinValue;
    }

    public void Add(Collider c)
    {
        int x0 = Cell(c.world.Min.X), x1 = Cell(c.world.Max.X);
        int z0 = Cell(c.world.Min.Z), z1 = Cell(c.world.Max.Z);
        // The product is taken as long because wide colliders would overflow int. 8 by 8 columns
        // still fit the limit of 64; 9 by 8 go to the large list.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MAX_CELLS_PER_COLLIDER)
        {
            _large.Add(c);
            return;
        }
        _minX = Math.Min(_minX, x0);
        _maxX = Math.Max(_maxX, x1);
        _minZ = Math.Min(_minZ, z0);
        _maxZ = Math.Max(_maxZ, z1);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _count * 2);
                Array.Resize(ref _next, _count * 2);
            }
            long key = Key(x, z);
            _items[_count] = c;
            _next[_count] = _heads.TryGetValue(key, out int head) ? head : -1;
            _heads[key] = _count;
            _count++;
        }
    }

    /// <summary>Adds the colliders whose columns meet the box and that the stamp has not seen yet.</summary>
    public void Gather(Vector3 min, Vector3 max, List<Collider> into, int stamp)
    {
        // Large colliders are not counted in the column range, so they are taken before the empty
        // check and the clipping.
        GatherLarge(into, stamp);
        if (_count == 0) return;
        // Limiting to occupied columns keeps a huge box from walking empty space. A box wholly
        // outside gives x0 > x1 or z0 > z1, and nothing is visited.
        int x0 = Math.Max(Cell(min.X), _minX), x1 = Math.Min(Cell(max.X), _maxX);
        int z0 = Math.Max(Cell(min.Z), _minZ), z1 = Math.Min(Cell(max.Z), _maxZ);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
            GatherCell(x, z, into, stamp);
    }

    /// <summary>Adds the colliders in every column the ray passes within its length.</summary>
    /// <param name="direction">Unit length.</param>
    public void GatherAlongRay(Vector3 origin, Vector3 direction, float maxDistance, List<Collider> into, int stamp)
    {
        GatherLarge(into, stamp);
        if (_count == 0) return;
        // Clip the ray to the occupied columns, so endless rays end.
        float lowX = _minX * CELL_SIZE, highX = (_maxX + 1) * CELL_SIZE;
        float lowZ = _minZ * CELL_SIZE, highZ = (_maxZ + 1) * CELL_SIZE;
        // Distances along the ray, which is why the direction must have unit length.
        float enter = 0f, exit = maxDistance;
        if (!Clip(origin.X, direction.X, lowX, highX, ref enter, ref exit)) return;
        if (!Clip(origin.Z, direction.Z, lowZ, highZ, ref enter, ref exit)) return;

        var start = origin + direction * enter;
        // Rounding can put the entry point just outside the range, so it is clamped back to an
        // edge column.
        int x = Math.Clamp(Cell(start.X), _minX, _maxX);
        int z = Math.Clamp(Cell(start.Z), _minZ, _maxZ);
        int stepX = direction.X > 0f ? 1 : -1, stepZ = direction.Z > 0f ? 1 : -1;
        // Measured from the origin, not from the entry point, so it can be compared with exit.
        float nextX = NextBoundary(origin.X, direction.X, x, stepX);
        float nextZ = NextBoundary(origin.Z, direction.Z, z, stepZ);
        // Ray length needed to cross one column: with direction.X at 0.5 it is 16.
        float deltaX = direction.X != 0f ? CELL_SIZE / MathF.Abs(direction.X) : float.PositiveInfinity;
        float deltaZ = direction.Z != 0f ? CELL_SIZE / MathF.Abs(direction.Z) : float.PositiveInfinity;
        // Steps go one way on each axis, so a path cannot visit more columns than width plus
        // depth; this bounds the loop.
        int guard = (_maxX - _minX + 1) + (_maxZ - _minZ + 1) + 2;
        while (guard-- > 0)
        {
            GatherCell(x, z, into, stamp);
            float next = MathF.Min(nextX, nextZ);
            // Infinity on both axes means a vertical ray, which stays in its one column.
            if (next > exit || float.IsPositiveInfinity(next)) break;
            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
            if (x < _minX || x > _maxX || z < _minZ || z > _maxZ) break;
        }
    }

    void GatherLarge(List<Collider> into, int stamp)
    {
        foreach (var c in _large) Take(c, into, stamp);
    }

    void GatherCell(int x, int z, List<Collider> into, int stamp)
    {
        if (!_heads.TryGetValue(Key(x, z), out int i)) return;
        for (; i >= 0; i = _next[i]) Take(_items[i], into, stamp);
    }

    static void Take(Collider c, List<Collider> into, int stamp)
    {
        // A collider covering several columns is met more than once; the stamp lets only the first
        // meeting add it.
        if (c.queryStamp == stamp) return;
        c.queryStamp = stamp;
        into.Add(c);
    }

    static bool Clip(float origin, float direction, float low, float high, ref float enter, ref float exit)
    {
        // A parallel ray is inside the band for its whole length or not at all, and dividing would
        // fail here.
        if (direction == 0f) return origin >= low && origin <= high;
        float t1 = (low - origin) / direction, t2 = (high - origin) / direction;
        // A negative direction meets the high side first, so the smaller value is the entry.
        enter = MathF.Max(enter, MathF.Min(t1, t2));
        exit = MathF.Min(exit, MathF.Max(t1, t2));
        return enter <= exit;
    }

    static float NextBoundary(float origin, float direction, int cell, int step)
    {
        if (direction == 0f) return float.PositiveInfinity;
        // Column 2 ends at 24 for a rising ray and at 16 for a falling one.
        float boundary = (step > 0 ? cell + 1 : cell) * CELL_SIZE;
        return (boundary - origin) / direction;
    }

    /// <summary>
    /// Floor keeps columns even across zero: -1 falls in column -1, where a plain cast would give
    /// 0. The clamp keeps the result, and the difference of two, within int.
    /// </summary>
    static int Cell(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate / CELL_SIZE, -1e9f, 1e9f));

    /// <summary>
    /// The uint cast stops a negative z from spreading its sign bits over x.
    /// </summary>
    static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
