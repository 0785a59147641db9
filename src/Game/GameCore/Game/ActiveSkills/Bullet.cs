/*
 * Flies a pooled shot and deals its damage. PrepareToFly stores speed and direction, and
 * StartFlight clears the last flight's state, so the bullet must already stand at its start point.
 * EveryPhysicsStep then moves it, while CheckCollision casts a ray over the step and may pull
 * _futurePos back to a hit or end the flight through _lastHitWas. Once a hit or old age ends the
 * flight, the same step method waits out a short delay, calls Destroy and may place a hit effect.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Newtonsoft.Json;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>A pooled shot. It steps forward every physics step and tests its path with a ray, so fast shots do not
/// pass through thin targets; whatever takes damage on the path is hit, once per flight.</summary>
public sealed class Bullet : PoolObject
{
    [JsonProperty] float _lifeTime = 1f;
    [JsonProperty] float _backToPoolDelay = 0.05f;
    [JsonProperty] int _totalHitsBeforeDestroy = 1;
    [JsonProperty] float _moveSpeed = 60f;
    [JsonProperty] Template? _hitFX;
    [JsonProperty] int _mask = Physics.AllLayers;

    Vector3 _deltaMove;
    Vector3 _deltaMoveNormalized = Vector3.UnitZ;
    float _damage;
    float _lifeTimeTimer;
    float _backToPoolTimer;
    int _hitCount;
    InterpolateAll? _interpolation;
    Collider? _ignoreCollider;
    int _collisionCheckMask;
    Vector3 _futurePos;
    /// <summary>
    /// True once a hit has ended the flight, while _wasHit only says that something was struck. A
    /// bullet allowed several hits can have _wasHit set and still be flying.
    /// </summary>
    bool _lastHitWas;
    bool _wasHit;
    RayHit[] _hits = Array.Empty<RayHit>();
    IDamagable? _lastDamagable;
    RayHit _lastDamagableHitInfo;
    IOwner? _owner;
    Transform? _t;

    // Everything this flight has damaged, so a target reached through several colliders takes one hit.
    IDamagable[] _damagedThisFlight = Array.Empty<IDamagable>();
    int _damagedCount;

    /// <summary>
    /// Shared by all bullets: each overlap query overwrites it, so its contents are good only until
    /// the next one.
    /// </summary>
    static readonly Collider[] s_overlap = new Collider[8];

    public float MoveSpeed => _moveSpeed;
    public float Damage => _damage;
    public Template? HitFX => _hitFX;
    public Vector3 FuturePosition => _futurePos;
    public IDamagable? LastHitDamagable => _lastDamagable;
    public RayHit LastHitDamagableInfo => _lastDamagableHitInfo;
    public bool WasHit => _wasHit;
    public bool FlightEnded => _lastHitWas;
    /// <summary>
    /// Strictly greater, and the timer runs only in flight: with a lifetime of 0.05 s and steps of
    /// 0.02 s the bullet still makes its third move, which takes the timer to 0.06.
    /// </summary>
    public bool SelfDestroyed => _lifeTimeTimer > _lifeTime;

    public Vector3 HitPosition => _lastDamagable is not null ? _futurePos : _hits.Length > 0 ? _hits[0].Point : _futurePos;

    /// <summary>Authoring: the lifetime, speed, hits per flight, layers and hit effect.</summary>
    public void Configure(float lifeTime, float backToPoolDelay, int totalHitsBeforeDestroy, float moveSpeed, Template? hitFX, int mask)
    {
        _lifeTime = lifeTime;
        _backToPoolDelay = backToPoolDelay;
        _totalHitsBeforeDestroy = Math.Max(1, totalHitsBeforeDestroy);
        _moveSpeed = moveSpeed;
        _hitFX = hitFX;
        _mask = mask;
        SizeBuffers();
    }

    protected override void WhenCreated()
    {
        _t = Transform;
        _interpolation = GetComponent<InterpolateAll>();
        SizeBuffers();
    }

    void SizeBuffers()
    {
        // One allowed hit gives 16 slots. The array is replaced only when the size changes, so
        // repeated calls allocate nothing.
        if (_hits.Length != _totalHitsBeforeDestroy + 15) _hits = new RayHit[_totalHitsBeforeDestroy + 15];
        if (_damagedThisFlight.Length != _hits.Length) _damagedThisFlight = new IDamagable[_hits.Length];
        _collisionCheckMask = _mask;
    }

    public void SetIgnoreCollider(Collider? collider) => _ignoreCollider = collider;

    public void SetLifeTime(float seconds) => _lifeTime = seconds;

    public void SetOwner(IOwner? owner) => _owner = owner;

    public void SetFuturePosition(Vector3 position)
    {
        // Ignored after a final hit, so the point where the bullet stopped is kept.
        if (!_lastHitWas) _futurePos = position;
    }

    public void SetFuturePositionInDirection(Vector3 direction)
    {
        if (!_lastHitWas) _futurePos = Transform.Position + direction * _moveSpeed * Engine.Time.DeltaTime;
    }

    public void PrepareToFly(Vector3 flyDirectionNormalized, float damage, float speed)
    {
        // Zero or less keeps the current speed; Gun passes 0 to use the configured one. A positive
        // speed stays for later flights too.
        if (speed > 0f) _moveSpeed = speed;
        _deltaMove = flyDirectionNormalized * _moveSpeed;
        _deltaMoveNormalized = flyDirectionNormalized;
        // A zero vector gives no direction to look in, so the old rotation stays.
        if (flyDirectionNormalized.LengthSquared() > 0f) Transform.Rotation = MathUtil.LookRotation(flyDirectionNormalized, Vector3.UnitY);
        StartFlight(damage);
    }

    /// <summary>
    /// Flies along the direction stored earlier and leaves the rotation alone.
    /// </summary>
    public void PrepareToFly(float damage, float speed)
    {
        if (speed > 0f) _moveSpeed = speed;
        StartFlight(damage);
    }

    void StartFlight(float damage)
    {
        // The bullet was just moved to its start, so drawing must not blend from where its last
        // flight ended.
        _interpolation?.ForgetPreviousTransforms();
        _lastHitWas = false;
        _wasHit = false;
        _hitCount = 0;
        _lifeTimeTimer = 0f;
        _backToPoolTimer = 0f;
        _lastDamagable = null;
        _lastDamagableHitInfo = default;
        // Clears just the used slots, before the count is zeroed, so that old targets are neither
        // skipped in this flight nor kept in memory by a pooled bullet.
        Array.Clear(_damagedThisFlight, 0, _damagedCount);
        _damagedCount = 0;
        _damage = damage;
        _futurePos = Transform.Position;
    }

    protected override void EveryPhysicsStep()
    {
        float dt = Engine.Time.PhysicsStep;
        if (!_lastHitWas && !SelfDestroyed)
        {
            var position = _t!.Position;
            _futurePos = position + _deltaMove * dt;
            _lifeTimeTimer += dt;
            // Runs before the position is written, because a hit moves _futurePos back from the
            // full step to the point struck.
            CheckCollision(position, dt);
            _t.Position = _futurePos;
            return;
        }
        _backToPoolTimer += dt;
        // With a delay of 0.05 s and steps of 0.02 s, the third waiting step (0.06) goes past this
        // line.
        if (_backToPoolTimer <= _backToPoolDelay) return;
        // Read before Destroy gives the bullet up. Only a damagable counts here, so a shot that
        // met nothing but a wall shows no effect.
        bool hitSomething = _lastDamagable is not null;
        var hitPoint = _lastDamagableHitInfo.Point;
        Destroy();
        if (hitSomething && _hitFX is not null && PoolManager.instance is { } pool && pool.HasPoolOf(_hitFX))
            pool.Reuse(_hitFX, hitPoint, Quaternion.Identity);
    }

    void CheckCollision(Vector3 position, float dt)
    {
        // The ray covers one step's travel from the old position: 60 units a second over 0.02 s is
        // 1.2 units.
        int count = Physics.CastRayAll(position, _deltaMoveNormalized, _hits, _moveSpeed * dt, _collisionCheckMask);
        if (count == 0) return;
        // Counts steps whose ray found something, not targets: with a limit of 1, two targets
        // found in the same step are both damaged.
        _hitCount++;
        bool lastWasSolid = false;
        for (int i = 0; i < count; i++)
        {
            var hit = _hits[i];
            if (_ignoreCollider is not null && hit.Collider == _ignoreCollider) continue;
            var damagable = DamagableOf(hit.Collider);
            if (damagable is not null)
            {
                // Skipped before any flag is set, so such a target neither marks a hit nor stops
                // the bullet.
                if (damagable.IgnoreBullets) continue;
                lastWasSolid = false;
                _lastDamagable = damagable;
                _lastDamagableHitInfo = hit;
                _futurePos = hit.Point;
                // A target met again, by another collider or in a later step, still updates the
                // last hit above but takes no more damage.
                if (!AlreadyDamaged(damagable))
                {
                    _damagedThisFlight[_damagedCount++] = damagable;
                    damagable.Hit(_damage, _owner);
                }
            }
            else
            {
                lastWasSolid = true;
            }
            _wasHit = true;
            if (_hitCount >= _totalHitsBeforeDestroy) _lastHitWas = true;
        }
        if (lastWasSolid)
        {
            // Shots stop at walls and other solid things.
            _futurePos = _hits[0].Point;
            _lastHitWas = true;
        }
    }

    bool AlreadyDamaged(IDamagable damagable)
    {
        for (int i = 0; i < _damagedCount; i++)
            if (ReferenceEquals(_damagedThisFlight[i], damagable)) return true;
        return false;
    }

    /// <summary>A target's colliders may sit on child objects; the target is found through the body they belong to.</summary>
    internal static IDamagable? DamagableOf(Collider collider)
    {
        if (collider.AttachedBody is { } body && body.GetComponent<IDamagable>() is { } onBody) return onBody;
        // Reached when the collider has no body or the body's object holds no damagable.
        return collider.GetComponentInParent<IDamagable>();
    }

    /// <summary>The first damagable overlapping a sphere at (x, y, 0).</summary>
    public IDamagable? ForceCheckCollisionAt(Vector2 position, float radius)
    {
        int count = Physics.FindInSphere(new Vector3(position.X, position.Y, 0f), radius, s_overlap, _collisionCheckMask);
        return count == 0 ? null : DamagableOf(s_overlap[0]);
    }
}
