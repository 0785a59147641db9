/*
 * Turns plain data objects into the roadside things a race needs: breakable props with their
 * particle bursts, and stop points (start line, pit stop, finish) with their models and triggers.
 * Each data object makes its Template on first use from a private Build method, which fills an
 * empty root with components and copies the numbers over. Meshes are built separately and cached,
 * so objects built from one data object share one mesh. The caches are not refreshed, so set the
 * fields before the first read of Template or Mesh. StopPointArt only draws; the behaviour sits in
 * the PitStop and Finish components that Build attaches.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Content;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Newtonsoft.Json;

namespace Roadforge.Game;

/// <summary>The look of a prop.</summary>
public enum PropShapes
{
    Cone = 0,
    Barrel = 1,
    Crate = 2,
    TokenChip = 3,
    Coin = 4,
}

/// <summary>A breakable prop: its numbers and look. Its template builds a <see cref="DisappearOnCollisionProp"/>.</summary>
public sealed class PropSO : IValidated
{
    public string Name = "Prop";
    public PropShapes Shape = PropShapes.Cone;
    public Color Color = new(1f, 0.55f, 0.1f);
    public float Health = 1f;
    public float SpeedDownCoef = 0.2f;
    public float SpeedDownDuration = 0.2f;

    /// <summary>Pays a reward to whoever breaks it (the road writes the amount in when it places it).</summary>
    public bool GivesReward;

    public Color DestroyEffectColor = new(1f, 0.85f, 0.4f);

    /// <summary>
    /// Filled on first use and then kept. A later change of Name does not rename the templates, and
    /// a later change of Shape or Color does not reach a mesh that is already built.
    /// </summary>
    Template? _template;
    Template? _effect;
    Mesh? _mesh;

    [JsonIgnore] public Template Template => _template ??= new Template("Prop " + Name, Build);

    [JsonIgnore] public Template DestroyEffect => _effect ??= new Template("Prop FX " + Name, BuildEffect);

    void Build(SceneObject root)
    {
        root.Tag = CarController.PropsTag;
        var prop = root.AddComponent<DisappearOnCollisionProp>();
        prop._health = Health;
        prop._speedDownCoef = SpeedDownCoef;
        prop._speedDownDuration = SpeedDownDuration;
        prop._destroyFX = DestroyEffect;
        prop._destroyFXSpawnPoint = new Vector3(0f, 0.5f, 0f);
        // Each built prop gets a reward object of its own, so an amount written into one prop does
        // not show up in another.
        if (GivesReward) prop._disappearCallback = new PropRewardDrop();
        var trigger = root.AddComponent<BoxShape>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.1f, 1.4f, 1.1f);
        // Half the height of 1.4, so the box reaches from the root's ground level at 0 up to 1.4.
        trigger.Center = new Vector3(0f, 0.7f, 0f);
        var view = new SceneObject("View", root.Transform);
        var renderer = view.AddComponent<MeshRenderer>();
        // The first prop built makes the mesh and later ones from this data object reuse it, so
        // treat it as read-only: a change to it would show on them all.
        renderer.Mesh = _mesh ??= BuildMesh();
        renderer.SharedMaterial = RoadArt.SceneryMaterial;
    }

    Mesh BuildMesh()
    {
        var m = new ModelBuilder();
        // The darker trim shade, with alpha put back to 1 so that the scaling cannot leave it
        // see-through. The default orange (1, 0.55, 0.1) becomes (0.6, 0.33, 0.06).
        var dark = (Color * 0.6f).WithAlpha(1f);
        switch (Shape)
        {
            case PropShapes.Cone:
                m.Box(new Vector3(0, 0.05f, 0), new Vector3(0.8f, 0.1f, 0.8f), dark);
                m.Cylinder(new Vector3(0, 0.45f, 0), 0.28f, 0.7f, Color, segments: 10);
                // The white band has radius 0.3 against the body's 0.28, so it stands 0.02 proud
                // instead of sharing the body's surface. The barrel's hoops and the crate's belt
                // are oversized for the same reason.
                m.Cylinder(new Vector3(0, 0.5f, 0), 0.3f, 0.12f, Color.White, segments: 10);
                break;
            case PropShapes.Barrel:
                m.Cylinder(new Vector3(0, 0.5f, 0), 0.4f, 1f, Color, segments: 12);
                m.Cylinder(new Vector3(0, 0.3f, 0), 0.42f, 0.08f, dark, segments: 12);
                m.Cylinder(new Vector3(0, 0.7f, 0), 0.42f, 0.08f, dark, segments: 12);
                break;
            case PropShapes.Crate:
                m.Box(new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.9f, 0.9f), Color);
                m.Box(new Vector3(0, 0.45f, 0), new Vector3(0.95f, 0.15f, 0.95f), dark);
                break;
            case PropShapes.TokenChip:
                // Turned 90 degrees about x so the disc stands upright with its flat faces along
                // the road axis. The inner disc is 0.18 thick against 0.14 and so shows 0.02 on
                // both faces.
                m.Cylinder(new Vector3(0, 0.8f, 0), 0.45f, 0.14f, Color, MathUtil.FromEuler(90, 0, 0), 16);
                m.Cylinder(new Vector3(0, 0.8f, 0), 0.3f, 0.18f, Color.Lerp(Color, Color.White, 0.4f), MathUtil.FromEuler(90, 0, 0), 16);
                break;
            // Coin lands here, and so does a Shape value outside the enum, so there is a mesh for
            // any input.
            default:
                m.Cylinder(new Vector3(0, 0.8f, 0), 0.42f, 0.12f, Color, MathUtil.FromEuler(90, 0, 0), 16);
                m.Box(new Vector3(0, 0.8f, 0), new Vector3(0.12f, 0.4f, 0.16f), dark);
                break;
        }
        return m.Build("Prop " + Name);
    }

    void BuildEffect(SceneObject root)
    {
        var burst = root.AddComponent<ParticleSystem>();
        burst.Looping = false;
        // The burst waits for PropDestroyEffect.Play, so bringing a pooled object back does not by
        // itself start the particles.
        burst.PlayWhenEnabled = false;
        burst.Duration = 0.6f;
        burst.StartLifetime = new(0.3f, 0.6f);
        burst.StartSpeed = new(3f, 7f);
        burst.StartSize = new(0.15f, 0.35f);
        burst.StartColor = new(DestroyEffectColor, Color);
        burst.GravityModifier = 1.5f;
        burst.RateOverTime = 0f;
        burst.SimulationSpace = SimulationSpace.World;
        burst.Shape = EmitterShape.Sphere(0.3f);
        burst.Bursts.Add(new Burst(0f, 18));
        // Equals the burst's count; raising the burst alone would be cut off at this cap.
        burst.MaxParticles = 18;
        root.AddComponent<PropDestroyEffect>();
    }

    public void Validate(ValidationReport report)
    {
        // Written as a negated test so that NaN fails too; Health <= 0f would let it through.
        if (!(Health > 0f)) report.Error(nameof(Health), "must be above 0");
        report.AtLeast(nameof(SpeedDownCoef), SpeedDownCoef, 0f);
        report.AtLeast(nameof(SpeedDownDuration), SpeedDownDuration, 0f);
    }
}

/// <summary>A pooled one-shot burst: plays, then goes back to its pool a second later.</summary>
public sealed class PropDestroyEffect : Component
{
    /// <summary>
    /// Seconds until the object is switched off. Keep it above the longest particle life, 0.6 in
    /// PropSO.BuildEffect, or the last particles vanish early.
    /// </summary>
    public float Lifetime = 1f;
    float _left;

    public void Play()
    {
        GetComponent<ParticleSystem>()?.Play();
        // Reset on each play, because a reused object comes back with the spent countdown of its
        // last run. An object that is activated without Play has nothing left and switches itself
        // off in its first frame.
        _left = Lifetime;
    }

    protected override void EveryFrame()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0f) SceneObject.SetActive(false);
    }
}

/// <summary>Kinds of stop-point template.</summary>
public enum StopPointKinds
{
    StartLine = 0,
    PitStop = 1,
    Finish = 2,
}

/// <summary>A stop-point template: the start line, a pit stop with its bays, or the finish.</summary>
public sealed class StopPointSO : IValidated
{
    public string Name = "StopPoint";
    public StopPointKinds Kind;

    /// <summary>Pit stop bays in bay order, in the stop point's frame (x across the road, z along it).</summary>
    public List<Vector3> Bays = new();

    /// <summary>Pit stop: the trigger lies this far before the bays.</summary>
    public float LinePositionOffset = RoadSegmentSO.STOP_TRIGGER_LEAD;

    public float RoadWidth = 11.4f;
    public string CameraPOV = "finish_line";
    public float CameraPOVChangeTime = 0.5f;

    Template? _template;
    Mesh? _mesh;

    [JsonIgnore] public Template Template => _template ??= new Template(Name, Build);

    /// <summary>The model, built once: a stop point is placed mid-race, where building it would cost a frame.</summary>
    [JsonIgnore] public Mesh Mesh => _mesh ??= StopPointArt.Mesh(this);

    void Build(SceneObject root)
    {
        var view = new SceneObject("View", root.Transform);
        var renderer = view.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = RoadArt.SceneryMaterial;
        renderer.Mesh = Mesh;
        // The start line is only a model: it gets no trigger and no stop-point component.
        if (Kind == StopPointKinds.StartLine) return;

        var trigger = root.AddComponent<BoxShape>();
        trigger.IsTrigger = true;
        // Reaches 2 units past each road edge, so a car hugging the side still hits it: 15.4 wide
        // for the default road of 11.4. With its centre at 1.5 it covers heights 0 to 3.
        trigger.Size = new Vector3(RoadWidth + 4f, 3f, 1f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        if (Kind == StopPointKinds.Finish)
        {
            var finish = root.AddComponent<Finish>();
            finish._cameraPOV = CameraPOV;
            finish._cameraPOVChangeTime = CameraPOVChangeTime;
            return;
        }
        var pit = root.AddComponent<PitStop>();
        pit._view = view.Transform;
        pit._linePositionOffset = LinePositionOffset;
        // Same length and order as Bays, which is the order in which PitStop hands them out.
        // PitStop sizes its free flags from this array and rebuilds them when the lengths differ,
        // so filling it after AddComponent works.
        pit._pitStopZones = new Transform[Bays.Count];
        for (int i = 0; i < Bays.Count; i++)
        {
            // Bays hang under the view, not the root. PitStop.Init moves the root back along the
            // road as the trigger, while the view keeps its place and the bays stay with it.
            var bay = new SceneObject("Bay " + i, view.Transform);
            bay.Transform.LocalPosition = Bays[i];
            pit._pitStopZones[i] = bay.Transform;
        }
    }

    public void Validate(ValidationReport report)
    {
        if (Kind == StopPointKinds.PitStop) report.NotEmpty(nameof(Bays), Bays);
        report.AtLeast(nameof(RoadWidth), RoadWidth, 1f);
        // A negative offset would put the trigger beyond the bays, as PitStop.Init travels back
        // along the spline by this amount.
        report.AtLeast(nameof(LinePositionOffset), LinePositionOffset, 0f);
    }
}

/// <summary>The models of the stop points: a start gantry, a chequered finish arch, a pit garage with yellow bays.</summary>
static class StopPointArt
{
    public static Mesh Mesh(StopPointSO so)
    {
        var m = new ModelBuilder();
        float half = so.RoadWidth * 0.5f;
        var post = new Color(0.85f, 0.85f, 0.88f);
        switch (so.Kind)
        {
            case StopPointKinds.StartLine:
                m.Box(new Vector3(0, 0.02f, 0), new Vector3(so.RoadWidth, 0.04f, 0.5f), Color.White);
                Arch(m, half, post, new Color(0.2f, 0.55f, 0.95f));
                break;
            case StopPointKinds.Finish:
                const int squares = 12;
                // The tile width is also used as its depth, so tiles are square. A road of 11.4
                // gives 0.95 per tile, with centres from -5.225 to 5.225 and two rows at z -0.475
                // and 0.475.
                float w = so.RoadWidth / squares;
                for (int i = 0; i < squares; i++)
                    for (int r = 0; r < 2; r++)
                        m.Box(new Vector3(-half + w * (i + 0.5f), 0.02f, (r - 0.5f) * w), new Vector3(w, 0.04f, w),
                            (i + r) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.1f));
                Arch(m, half, post, new Color(0.95f, 0.25f, 0.2f));
                // The banner's face lies at z -0.2 and these plates span -0.275 to -0.225, so they
                // float just in front of it and are seen only from the -z side.
                for (int i = 0; i < squares; i++)
                    m.Box(new Vector3(-half + w * (i + 0.5f), ARCH_HEIGHT, -0.25f), new Vector3(w, 0.5f, 0.05f),
                        i % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.1f));
                break;
            default:
                var yellow = new Color(1f, 0.82f, 0.1f);
                // Each bay is two side lines and a bar across the +z end; the -z end stays open
                // for the car to drive in.
                foreach (var bay in so.Bays)
                {
                    m.Box(bay + new Vector3(-0.9f, 0.02f, 0), new Vector3(0.12f, 0.04f, 3f), yellow);
                    m.Box(bay + new Vector3(0.9f, 0.02f, 0), new Vector3(0.12f, 0.04f, 3f), yellow);
                    m.Box(bay + new Vector3(0, 0.02f, 1.5f), new Vector3(1.9f, 0.04f, 0.12f), yellow);
                }
                // The garage beside the road.
                m.Box(new Vector3(half + 5f, 2f, -2f), new Vector3(6f, 4f, 12f), new Color(0.92f, 0.92f, 0.95f));
                m.Box(new Vector3(half + 5f, 4.2f, -2f), new Vector3(6.6f, 0.4f, 12.6f), new Color(0.9f, 0.3f, 0.2f));
                // A thin panel 0.05 in front of the garage wall, whose road side is at half + 2.
                m.Box(new Vector3(half + 1.9f, 1.4f, -2f), new Vector3(0.1f, 2.6f, 10f), new Color(0.25f, 0.3f, 0.4f));
                Arch(m, half, post, yellow);
                break;
        }
        return m.Build(so.Name);
    }

    // High enough that the race camera behind a car on the grid sees under it.
    const float ARCH_HEIGHT = 7.5f;

    /// <summary>
    /// Stands the posts just outside the road, their inner faces 0.35 beyond each edge. The
    /// banner's extra 1.7 of width brings its ends flush with the outer faces, half + 0.85 on each
    /// side.
    /// </summary>
    static void Arch(ModelBuilder m, float half, Color post, Color banner)
    {
        m.Box(new Vector3(-half - 0.6f, ARCH_HEIGHT * 0.5f, 0), new Vector3(0.5f, ARCH_HEIGHT, 0.5f), post);
        m.Box(new Vector3(half + 0.6f, ARCH_HEIGHT * 0.5f, 0), new Vector3(0.5f, ARCH_HEIGHT, 0.5f), post);
        m.Box(new Vector3(0, ARCH_HEIGHT, 0), new Vector3(half * 2f + 1.7f, 0.9f, 0.4f), banner);
    }
}
