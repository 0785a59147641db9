using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

public enum SimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were born when the object moves: smoke, trails of sparks.</summary>
    World,
}

public enum ParticleStop
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles, and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}

/// <summary>Emits and moves many small camera-facing quads. A play lasts <see cref="Duration"/> seconds, over and
/// over when looping: particles come at <see cref="RateOverTime"/> per second plus the bursts, each with a start
/// lifetime, speed, size and colour drawn from <see cref="Rng.Engine"/>, so effects never shift the game's random
/// draws. Particles live in arrays made once for <see cref="MaxParticles"/>; the frame's simulation allocates nothing.
/// Play, stop and clear reach the systems on child objects too unless told otherwise.</summary>
public sealed class ParticleSystem : EffectRenderer
{
    const float MIN_DURATION = 0.05f;
    // Rates times frame times sum to a hair under whole numbers in floats; count those as whole.
    const float EMIT_TOLERANCE = 1e-4f;

    static readonly List<ParticleSystem> s_family = new();

    // Made when MaxParticles is set or the system is first enabled, so that a play in the race allocates nothing.
    Particle[] _particles = Array.Empty<Particle>();
    int _maxParticles = 1000;
    int _count;
    float _duration = 5f;
    float _time;
    float _rateCarry;
    bool _playing, _emitting;
    Vector3 _lastEmitterPosition;

    readonly MeshBuffers _buffers = new();
    readonly Mesh _mesh = new("Particles");
    float[] _sortKeys = Array.Empty<float>();
    int[] _drawOrder = Array.Empty<int>();

    // ---- main --------------------------------------------------------------------------------

    /// <summary>Seconds of one play (one cycle when looping); at least 0.05.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(value, MIN_DURATION);
    }

    public bool Looping { get; set; } = true;

    /// <summary>Plays by itself each time it is enabled; disabling stops and clears it.</summary>
    public bool PlayWhenEnabled { get; set; } = true;

    /// <summary>Runs on real time, so that it keeps moving while the game is paused.</summary>
    public bool UseRealTime { get; set; }

    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>The width of a particle's quad in world units.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Times the physics gravity; 0 floats.</summary>
    public float GravityModifier { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>No more are emitted while this many live. Changing it drops the live particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int max = Math.Max(value, 0);
            if (max == _maxParticles && _particles.Length == max) return;
            _maxParticles = max;
            _count = 0;
            EnsureStorage();
        }
    }

    // ---- emission, shape, over lifetime ---------------------------------------------------------

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<Burst> Bursts { get; } = new();

    public EmitterShape Shape { get; set; } = EmitterShape.Cone(25f, 1f);

    /// <summary>Multiplies the start size over a particle's life (time 0 to 1) when set.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over a particle's life when set.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    // ---- state -------------------------------------------------------------------------------

    /// <summary>From <see cref="Play"/> until stopped; a play that does not loop also ends once its duration is over
    /// and its last particle has died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing and within its duration, so that new particles still come.</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    // ---- control -----------------------------------------------------------------------------

    /// <summary>Starts a play from its beginning; a system still emitting goes on as it is. A play that has stopped
    /// emitting starts over, its lingering particles left to finish their lives.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Family(withChildren)) system.PlaySelf();
    }

    public void Stop(bool withChildren = true, ParticleStop mode = ParticleStop.StopEmitting)
    {
        foreach (var system in Family(withChildren)) system.StopSelf(mode);
    }

    /// <summary>Removes the live particles; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Family(withChildren)) system._count = 0;
    }

    /// <summary>Emits particles now, whether playing or not, at the system's current place.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        var random = Rng.Engine;
        var world = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count; i++) Spawn(random, world, rotation, world.Translation);
    }

    // The draw order and sort keys come with the particles, so the first draw does not make them.
    void EnsureStorage()
    {
        if (_particles.Length != _maxParticles) _particles = new Particle[_maxParticles];
        if (_drawOrder.Length != _maxParticles)
        {
            _drawOrder = new int[_maxParticles];
            _sortKeys = new float[_maxParticles];
        }
    }

    void PlaySelf()
    {
        if (_emitting) return;
        EnsureStorage();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        _lastEmitterPosition = Transform.Position;
    }

    void StopSelf(ParticleStop mode)
    {
        _playing = false;
        _emitting = false;
        if (mode == ParticleStop.StopEmittingAndClear) _count = 0;
    }

    // The system and, when asked, the systems below it; one shared list, as nothing here plays re-entrantly.
    List<ParticleSystem> Family(bool withChildren)
    {
        s_family.Clear();
        if (withChildren) SceneObject.GetComponentsInChildren(includeInactive: false, s_family);
        else s_family.Add(this);
        return s_family;
    }

    // ---- simulation --------------------------------------------------------------------------

    /// <summary>One frame: ages and moves the live particles, then emits the ones born during the frame, each aged
    /// by the part of the frame it has lived.</summary>
    internal void Advance(Vector3 gravity)
    {
        if (!_playing && _count == 0) return;
        float dt = UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;

        var world = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        var pull = gravity * GravityModifier;
        if (SimulationSpace == SimulationSpace.Local) pull = Vector3.Transform(pull, Quaternion.Inverse(rotation));

        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            Integrate(ref p, pull, dt);
        }

        var emitterPosition = world.Translation;
        if (_emitting) EmitDuring(dt, world, rotation, emitterPosition, pull);
        _lastEmitterPosition = emitterPosition;
        // Only a play that does not loop stops emitting by itself; it ends with its last particle.
        if (!_emitting && _count == 0) _playing = false;
    }

    void EmitDuring(float dt, Matrix4x4 world, Quaternion rotation, Vector3 emitterPosition, Vector3 pull)
    {
        var random = Rng.Engine;
        float done = 0f;
        while (done < dt)
        {
            float start = _time;
            // Never negative, even when the duration was shortened below the playback time.
            float span = MathF.Max(0f, MathF.Min(dt - done, _duration - start));

            if (RateOverTime > 0f)
            {
                float before = _rateCarry;
                _rateCarry += RateOverTime * span;
                int n = (int)(_rateCarry + EMIT_TOLERANCE);
                _rateCarry -= n;
                for (int k = 0; k < n; k++)
                {
                    float bornAt = done + Math.Clamp((k + 1 - before) / RateOverTime, 0f, span);
                    SpawnDuringFrame(random, world, rotation, emitterPosition, pull, dt, bornAt);
                }
            }
            foreach (var burst in Bursts)
            {
                if (burst.Time < start || burst.Time >= start + span) continue;
                float bornAt = done + burst.Time - start;
                for (int k = 0; k < burst.Count; k++) SpawnDuringFrame(random, world, rotation, emitterPosition, pull, dt, bornAt);
            }

            done += span;
            _time = start + span;
            if (_time < _duration) break;
            if (!Looping)
            {
                _emitting = false;
                break;
            }
            _time = 0f;
        }
    }

    // A particle born part way through the frame, where the emitter was then, aged by the rest of the frame.
    void SpawnDuringFrame(RandomGenerator random, Matrix4x4 world, Quaternion rotation, Vector3 emitterPosition, Vector3 pull, float dt, float bornAt)
    {
        var origin = Vector3.Lerp(_lastEmitterPosition, emitterPosition, bornAt / dt);
        int index = Spawn(random, world, rotation, origin);
        if (index < 0) return;
        ref var p = ref _particles[index];
        float lived = dt - bornAt;
        if (lived >= p.Lifetime)
        {
            _particles[index] = _particles[--_count];
            return;
        }
        p.Age = lived;
        Integrate(ref p, pull, lived);
    }

    /// <summary>Adds a particle from the shape; in world space it is placed relative to <paramref name="origin"/>.
    /// Returns its index, or -1 when the system is full.</summary>
    int Spawn(RandomGenerator random, Matrix4x4 world, Quaternion rotation, Vector3 origin)
    {
        if (_count >= _particles.Length) return -1;
        Shape.Sample(random, out var position, out var direction);
        float speed = StartSpeed.Pick(random);
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Vector3.TransformNormal(position, world) + origin;
            direction = Vector3.Transform(direction, rotation);
        }
        ref var p = ref _particles[_count];
        p.Position = position;
        p.Velocity = direction * speed;
        p.Age = 0f;
        p.Lifetime = MathF.Max(StartLifetime.Pick(random), 1e-4f);
        p.StartSize = StartSize.Pick(random);
        p.StartColor = StartColor.Pick(random);
        ApplyOverLifetime(ref p);
        return _count++;
    }

    void Integrate(ref Particle p, Vector3 pull, float dt)
    {
        p.Velocity += pull * dt;
        p.Position += p.Velocity * dt;
        ApplyOverLifetime(ref p);
    }

    void ApplyOverLifetime(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
        p.Color = ColorOverLifetime is { } gradient ? p.StartColor * gradient.Evaluate(t) : p.StartColor;
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Fills this system's own mesh with one quad per particle facing a camera at the given pose, in world
    /// space, coloured per vertex; alpha-blended systems are sorted far to near. The mesh is reused.</summary>
    public Mesh BuildBillboards(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        _buffers.Reserve(_count * 4, _count * 6);
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        var facing = -Vector3.Transform(Vector3.UnitZ, cameraRotation);
        bool local = SimulationSpace == SimulationSpace.Local;
        var world = Transform.LocalToWorld;
        SortForDrawing(cameraPosition, local, world);

        for (int n = 0; n < _count; n++)
        {
            ref readonly var p = ref _particles[_drawOrder[n]];
            var centre = local ? Vector3.Transform(p.Position, world) : p.Position;
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            int v = n * 4;
            var vertices = _buffers.Vertices;
            vertices[v] = centre - r - u;
            vertices[v + 1] = centre - r + u;
            vertices[v + 2] = centre + r + u;
            vertices[v + 3] = centre + r - u;
            _buffers.UVs[v] = new Vector2(0, 0);
            _buffers.UVs[v + 1] = new Vector2(0, 1);
            _buffers.UVs[v + 2] = new Vector2(1, 1);
            _buffers.UVs[v + 3] = new Vector2(1, 0);
            for (int k = 0; k < 4; k++)
            {
                _buffers.Colors[v + k] = p.Color;
                _buffers.Normals[v + k] = facing;
            }
            // Clockwise seen from the camera: bottom left, top left, top right, then bottom right.
            int i = n * 6;
            var indices = _buffers.Indices;
            indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
            indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        }
        _buffers.Apply(_mesh, _count * 4, _count * 6);
        return _mesh;
    }

    void SortForDrawing(Vector3 cameraPosition, bool local, Matrix4x4 world)
    {
        EnsureStorage();
        for (int i = 0; i < _count; i++) _drawOrder[i] = i;
        if (Blend != BlendMode.Alpha || _count < 2) return;
        for (int i = 0; i < _count; i++)
        {
            var centre = local ? Vector3.Transform(_particles[i].Position, world) : _particles[i].Position;
            // Far first: sort by negative distance.
            _sortKeys[i] = -Vector3.DistanceSquared(centre, cameraPosition);
        }
        Array.Sort(_sortKeys, _drawOrder, 0, _count);
    }

    // ---- moments -----------------------------------------------------------------------------

    protected internal override void WhenCreated()
    {
        base.WhenCreated();
        EnsureStorage();
    }

    protected internal override void WhenEnabled()
    {
        base.WhenEnabled();
        EffectsModule.Instance.Particles.Add(this);
        if (PlayWhenEnabled) PlaySelf();
    }

    protected internal override void WhenDisabled()
    {
        base.WhenDisabled();
        EffectsModule.Instance.Particles.Remove(this);
        StopSelf(ParticleStop.StopEmittingAndClear);
    }
}
