/*
 * Assembles a complete car under a given root from code alone, with no model files. BuildCar is
 * the entry point: it takes the body's measures from Of, adds physics, view and controller, then
 * hangs wheels, part meshes, effects, health bar and player marker on the root and hands each to
 * the view or controller field that uses it. Everything is placed in the root's space, with +z
 * forward, y = 0 at the road and sizes scaled from the same measures. Meshes, marker sprites and
 * the part material are kept in static fields and shared between cars, while scene objects and
 * body materials are made anew for each car.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Screens;

namespace Roadforge.Game;

/// <summary>Builds a car model: chunky low-poly body by style, big wheels, a fitted mesh for every part slot
/// (hidden until an item fills it), damage smoke, trails, sparks, the nitro flame and a health bar.</summary>
public static class CarArt
{
    /// <summary>
    /// Also the height of the wheel pivots, so the tyres just touch the road at y = 0.
    /// </summary>
    public const float WHEEL_RADIUS = 0.42f;

    /// <summary>The slots that show a part, with the child names the set-up aid knows them by.</summary>
    public static readonly (EquipmentType Type, string Name)[] PartSlots =
    [
        (EquipmentType.Muffler, "Muffler"), (EquipmentType.Radiator, "Radiator"), (EquipmentType.AirIntake, "Air Intake"),
        (EquipmentType.Bumper, "Bumper"), (EquipmentType.Armor, "Armor"), (EquipmentType.Spoiler, "Spoiler"),
        (EquipmentType.N2O, "N2O"), (EquipmentType.OilSpawner, "Oil Spawner"), (EquipmentType.BombSpawner, "Bomb Spawner"),
        (EquipmentType.MachineGun, "Machine Gun"),
    ];

    /// <summary>
    /// Bodies and parts share this cache, told apart by the string: "Body" for a body, the slot
    /// type's name for a part. A cached mesh is used by every car of that style, so changing one
    /// changes them all.
    /// </summary>
    static readonly Dictionary<(CarBodyStyles, string), Mesh> s_meshes = new();
    static Mesh? s_wheel;
    static readonly Dictionary<CarBodyStyles, Sprite> s_markers = new();
    static Material? s_partMaterial;

    /// <summary>
    /// Length runs along z and width along x; height is the lower body box alone, without the
    /// cabin. CabinShift is the z of the cabin's centre, positive toward the nose.
    /// </summary>
    readonly record struct Dimensions(float Length, float Width, float Height, float CabinLength, float CabinShift);

    /// <summary>
    /// A style without a line of its own gets the short 2.6 body of the last case. A new style also
    /// needs its width checked against the lane: the widest here, 1.6, gives a collider 1.52 wide.
    /// </summary>
    static Dimensions Of(CarBodyStyles style) => style switch
    {
        CarBodyStyles.Pickup => new(3.1f, 1.6f, 0.6f, 1.0f, 0.35f),
        CarBodyStyles.Coupe => new(2.9f, 1.55f, 0.5f, 1.1f, -0.1f),
        CarBodyStyles.Van => new(2.9f, 1.6f, 0.75f, 1.9f, -0.1f),
        CarBodyStyles.Buggy => new(2.5f, 1.5f, 0.45f, 0.9f, -0.2f),
        CarBodyStyles.Muscle => new(3.2f, 1.6f, 0.55f, 1.2f, -0.25f),
        CarBodyStyles.Rally => new(2.8f, 1.55f, 0.6f, 1.3f, -0.05f),
        _ => new(2.6f, 1.5f, 0.6f, 1.4f, -0.2f),
    };

    /// <summary>
    /// Expects a root without these components. The order matters in one place: the part slots must
    /// be filled before the skill devices are added, since those reuse the oil part's transform.
    /// </summary>
    public static void BuildCar(SceneObject root, CarSO so)
    {
        root.Tag = CarController.CarTag;
        var d = Of(so.BodyStyle);
        var body = root.AddComponent<Body>();
        // No gravity and no roll or pitch, so the car stays upright at its height and turning
        // about y is the only rotation left free.
        body.UsesGravity = false;
        body.Locks = BodyLocks.RotationX | BodyLocks.RotationZ;
        var collider = root.AddComponent<BoxShape>();
        // Narrower than a lane (1.75 by default), so cars side by side in their lanes do not touch.
        collider.Size = new Vector3(d.Width * 0.95f, 1.1f, d.Length);
        // With a height of 1.1 the box spans y 0.2 to 1.3, clear of the road. The side ray points
        // at 0.6 and the muzzle at 0.9 fall inside that span, so they are level with other cars'
        // boxes.
        collider.Center = new Vector3(0f, 0.75f, 0f);

        var view = root.AddComponent<CarView>();
        var car = root.AddComponent<CarController>();
        car._view = view;
        if (so.SharedSettings is { } shared)
        {
            car._sharedSettings = shared;
            view._sharedSettings = shared;
        }
        // Cleared first so that only the entries of this car's settings remain, copied into the
        // controller's own table.
        car._baseParameters.Clear();
        foreach (var (type, value) in so.BaseParameters) car._baseParameters[type] = value;

        var bodyObject = new SceneObject("Body", root.Transform);
        var bodyRenderer = bodyObject.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = BodyMesh(so.BodyStyle);
        // One material per car, because the colour belongs to the car while the white mesh is
        // shared by all cars of the style.
        bodyRenderer.SharedMaterial = new Material("Body " + so.UniqueKey) { Color = so.BodyColor };
        view._partVisuals[EquipmentType.Body] = new CarPartView { _object = bodyObject };

        // Wheels: a pivot per wheel (spun about x, the front ones steered) with the tyre mesh under it.
        var wheels = new List<Transform>();
        var tyres = new List<MeshRenderer>();
        // The wheel centres sit 0.05 inside the body's side and 0.55 in from its ends. A Pickup,
        // 1.6 wide and 3.1 long, gets x = ±0.75 and z = ±1.0.
        float wx = d.Width * 0.5f - 0.05f, wz = d.Length * 0.5f - 0.55f;
        foreach (var (name, x, z) in new[] { ("wheel front left", -wx, wz), ("wheel front right", wx, wz), ("wheel rear left", -wx, -wz), ("wheel rear right", wx, -wz) })
        {
            // The tyre is a child of the pivot so that the pivot alone carries position, spin and
            // steering, and the shared tyre mesh can stay centred on its own origin.
            var pivot = new SceneObject(name, root.Transform);
            pivot.Transform.LocalPosition = new Vector3(x, WHEEL_RADIUS, z);
            var tyre = new SceneObject("Tyre", pivot.Transform).AddComponent<MeshRenderer>();
            tyre.Mesh = s_wheel ??= WheelMesh();
            tyre.SharedMaterial = PartMaterial;
            wheels.Add(pivot.Transform);
            tyres.Add(tyre);
        }
        car._wheels = wheels.ToArray();
        // Takes the first two pivots as the steered ones, so the front wheels must stay first in
        // the list above.
        car._rotateWheels = [wheels[0], wheels[1]];
        view._tires = new CarTires { _meshFilters = tyres.ToArray() };

        foreach (var (type, name) in PartSlots)
        {
            // The object stays at the root's origin because PartMesh already builds the part at
            // its place on the car. To move a part, change its mesh, not this object.
            var part = new SceneObject(name, root.Transform);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = PartMesh(so.BodyStyle, type);
            renderer.SharedMaterial = PartMaterial;
            part.SetActive(false);
            view._partVisuals[type] = new CarPartView { _object = part };
        }

        // Ordered from light to heavy: the smoke gets darker and denser, with 6, 12 and 22
        // particles a second.
        view._damagedSmokeParticles =
        [
            Smoke(root, "Smoke light", new Color(0.85f, 0.85f, 0.85f, 0.6f), 6f, d),
            Smoke(root, "Smoke", new Color(0.5f, 0.5f, 0.52f, 0.7f), 12f, d),
            Smoke(root, "Smoke heavy", new Color(0.18f, 0.18f, 0.2f, 0.8f), 22f, d),
        ];
        // Both pairs start at the rear wheels and differ only in colour, so the braking and oil
        // marks follow the same tracks.
        view._stopTireTrails = [Trail(root, "Stop trail L", -wx, -wz, new Color(0.1f, 0.1f, 0.1f, 0.55f)), Trail(root, "Stop trail R", wx, -wz, new Color(0.1f, 0.1f, 0.1f, 0.55f))];
        view._oilTireTrails = [Trail(root, "Oil trail L", -wx, -wz, new Color(0.05f, 0.04f, 0.08f, 0.8f)), Trail(root, "Oil trail R", wx, -wz, new Color(0.05f, 0.04f, 0.08f, 0.8f))];
        view._leftCollisionSparks = Sparks(root, "Sparks L", new Vector3(-d.Width * 0.5f, 0.5f, 0f));
        view._rightCollisionSparks = Sparks(root, "Sparks R", new Vector3(d.Width * 0.5f, 0.5f, 0f));
        view._nitroFX = Nitro(root, d);
        view._healthBar = HealthBarOver(root, d);
        view._playerMarker = PlayerMarker(root, so.BodyStyle, d);

        // The top of the lower body. The 0.35 is the height of the car's underside and is repeated
        // in the body, part, smoke, marker and health bar code, so all of them must change
        // together.
        float top = 0.35f + d.Height;
        // Points in the car's own space. Cart meets the underside of the bomb crate in PartMesh,
        // and Drop lies near the road 1.1 behind the tail: for a Pickup z = -1.55 - 1.1 = -2.65.
        SkillTemplates.AddDevices(car, new SkillTemplates.DevicePoints(
            Cart: new Vector3(0f, top + 0.05f, -d.Length * 0.3f),
            Drop: new Vector3(0f, 0.05f, -d.Length * 0.5f - 1.1f),
            Barrel: Vector3.Zero,
            Gun: Vector3.Zero,
            // Level with the other cars' bodies and clear of this one's collider.
            Muzzle: new Vector3(0f, 0.9f, d.Length * 0.5f + 0.6f),
            ExistingBarrel: view._partVisuals[EquipmentType.OilSpawner].Object!.Transform,
            GunHasBody: true));
        // Two points a side, toward the front and the rear. They lie at half the body's width,
        // while the collider reaches only 0.475 of it, so for a width of 1.6 they start 0.04
        // outside the car's own box.
        car._raycastRightPoints = [new Vector3(d.Width * 0.5f, 0.6f, d.Length * 0.3f), new Vector3(d.Width * 0.5f, 0.6f, -d.Length * 0.3f)];
        car._raycastLeftPoints = [new Vector3(-d.Width * 0.5f, 0.6f, d.Length * 0.3f), new Vector3(-d.Width * 0.5f, 0.6f, -d.Length * 0.3f)];
    }

    /// <summary>
    /// One material serves the tyres and parts of all cars; their colours are built into the
    /// meshes. Setting a colour on it would therefore affect every car.
    /// </summary>
    static Material PartMaterial => s_partMaterial ??= new Material("Car part");

    /// <summary>
    /// Built on the first request for a style and returned from the cache afterwards. Only the
    /// shape depends on the style; the paint comes from the material set in BuildCar.
    /// </summary>
    public static Mesh BodyMesh(CarBodyStyles style)
    {
        if (s_meshes.TryGetValue((style, "Body"), out var mesh)) return mesh;
        var d = Of(style);
        var m = new ModelBuilder();
        var white = Color.White;
        var glass = new Color(0.25f, 0.35f, 0.5f);
        var dark = new Color(0.2f, 0.2f, 0.22f);
        float floor = 0.35f;
        // Paintable parts are white so the body material's colour shows; details keep their own colours.
        m.Box(new Vector3(0, floor + d.Height * 0.5f, 0), new Vector3(d.Width, d.Height, d.Length), white);
        // A dark sill round the bottom, 0.02 larger on each side than the body so that their faces
        // do not coincide and flicker.
        m.Box(new Vector3(0, floor + 0.08f, 0), new Vector3(d.Width + 0.04f, 0.16f, d.Length + 0.04f), dark);
        // The cabin is 0.6 high, so a centre 0.3 above the body rests it exactly on top. For a
        // Pickup that is 0.35 + 0.6 + 0.3 = 1.25, with the roof at 1.55.
        float cabinY = floor + d.Height + 0.3f;
        if (style == CarBodyStyles.Buggy)
        {
            // An open frame in place of a cabin: a thin roof plate on four posts. The posts reach
            // 0.15 down into the body, so no gap shows at their feet.
            m.Box(new Vector3(0, cabinY + 0.1f, d.CabinShift), new Vector3(d.Width * 0.85f, 0.08f, d.CabinLength), dark);
            foreach (var (x, z) in new[] { (-0.65f, 0.4f), (0.65f, 0.4f), (-0.65f, -0.5f), (0.65f, -0.5f) })
                m.Box(new Vector3(x * d.Width * 0.6f, cabinY - 0.15f, d.CabinShift + z * d.CabinLength * 0.8f), new Vector3(0.08f, 0.6f, 0.08f), dark);
        }
        else
        {
            m.Box(new Vector3(0, cabinY, d.CabinShift), new Vector3(d.Width * 0.86f, 0.6f, d.CabinLength), white);
            // Each pane is 0.04 thick and centred 0.01 outside the cabin wall, so it stands out by
            // 0.03 and its back is hidden in the wall.
            m.Box(new Vector3(0, cabinY + 0.02f, d.CabinShift + d.CabinLength * 0.5f + 0.01f), new Vector3(d.Width * 0.78f, 0.45f, 0.04f), glass);
            m.Box(new Vector3(0, cabinY + 0.02f, d.CabinShift - d.CabinLength * 0.5f - 0.01f), new Vector3(d.Width * 0.78f, 0.45f, 0.04f), glass);
            m.Box(new Vector3(-d.Width * 0.43f - 0.01f, cabinY + 0.02f, d.CabinShift), new Vector3(0.04f, 0.42f, d.CabinLength * 0.8f), glass);
            m.Box(new Vector3(d.Width * 0.43f + 0.01f, cabinY + 0.02f, d.CabinShift), new Vector3(0.04f, 0.42f, d.CabinLength * 0.8f), glass);
        }
        if (style == CarBodyStyles.Pickup)
            m.Box(new Vector3(0, floor + d.Height + 0.1f, -d.Length * 0.3f), new Vector3(d.Width * 0.9f, 0.2f, d.Length * 0.35f), dark);
        // A stripe along the whole length, lying on the body's top and rising 0.02 above it. The
        // cabin covers its middle.
        if (style is CarBodyStyles.Muscle or CarBodyStyles.Rally)
            m.Box(new Vector3(0, floor + d.Height + 0.01f, 0), new Vector3(0.35f, 0.02f, d.Length), Color.Lerp(white, dark, 0.7f));
        var lamp = new Color(1f, 0.95f, 0.7f);
        var rear = new Color(0.9f, 0.1f, 0.1f);
        // Pale lamps at +z and red ones at -z mark which end is the front; wheels, muzzle and
        // nitro rely on the same direction.
        m.Box(new Vector3(-d.Width * 0.35f, floor + d.Height * 0.65f, d.Length * 0.5f + 0.01f), new Vector3(0.3f, 0.15f, 0.04f), lamp);
        m.Box(new Vector3(d.Width * 0.35f, floor + d.Height * 0.65f, d.Length * 0.5f + 0.01f), new Vector3(0.3f, 0.15f, 0.04f), lamp);
        m.Box(new Vector3(-d.Width * 0.35f, floor + d.Height * 0.65f, -d.Length * 0.5f - 0.01f), new Vector3(0.3f, 0.12f, 0.04f), rear);
        m.Box(new Vector3(d.Width * 0.35f, floor + d.Height * 0.65f, -d.Length * 0.5f - 0.01f), new Vector3(0.3f, 0.12f, 0.04f), rear);
        mesh = m.Build("Body " + style);
        s_meshes[(style, "Body")] = mesh;
        return mesh;
    }

    /// <summary>The slot's own fitted mesh on this body: where the part sits and its plain shape.</summary>
    public static Mesh PartMesh(CarBodyStyles style, EquipmentType type)
    {
        // BuildCar asks for the types in PartSlots, and each of those has a case below. A type
        // without a case would give an empty mesh, which is then cached like the others.
        string key = type.ToString();
        if (s_meshes.TryGetValue((style, key), out var mesh)) return mesh;
        var d = Of(style);
        var m = new ModelBuilder();
        float top = 0.35f + d.Height;
        // The cabin's height of 0.6 again, as in BodyMesh. Parts standing on the roof use this and
        // add CabinShift to z, so they follow the cabin when a style moves it.
        float roof = top + 0.6f;
        var metal = new Color(0.7f, 0.72f, 0.76f);
        var dark = new Color(0.22f, 0.22f, 0.25f);
        switch (type)
        {
            case EquipmentType.Spoiler:
                m.Box(new Vector3(0, top + 0.45f, -d.Length * 0.5f + 0.2f), new Vector3(d.Width * 0.95f, 0.08f, 0.45f), new Color(0.2f, 0.75f, 0.35f));
                m.Box(new Vector3(-d.Width * 0.3f, top + 0.2f, -d.Length * 0.5f + 0.2f), new Vector3(0.08f, 0.4f, 0.12f), dark);
                m.Box(new Vector3(d.Width * 0.3f, top + 0.2f, -d.Length * 0.5f + 0.2f), new Vector3(0.08f, 0.4f, 0.12f), dark);
                break;
            case EquipmentType.Bumper:
                // Reaches from 0.025 to 0.275 ahead of the body, still short of the muzzle point
                // at 0.6.
                m.Box(new Vector3(0, 0.55f, d.Length * 0.5f + 0.15f), new Vector3(d.Width + 0.1f, 0.3f, 0.25f), new Color(0.35f, 0.55f, 0.8f));
                break;
            case EquipmentType.Armor:
                // The plates are 0.1 thick and centred 0.06 out, which leaves a gap of 0.01 to the
                // body's side. On a body 1.6 wide they span x from 0.81 to 0.91.
                m.Box(new Vector3(-d.Width * 0.5f - 0.06f, 0.35f + d.Height * 0.5f, 0), new Vector3(0.1f, d.Height * 0.8f, d.Length * 0.7f), new Color(0.45f, 0.55f, 0.7f));
                m.Box(new Vector3(d.Width * 0.5f + 0.06f, 0.35f + d.Height * 0.5f, 0), new Vector3(0.1f, d.Height * 0.8f, d.Length * 0.7f), new Color(0.45f, 0.55f, 0.7f));
                break;
            case EquipmentType.AirIntake:
                m.Wedge(new Vector3(0, top + 0.12f, d.Length * 0.28f), new Vector3(0.55f, 0.24f, 0.6f), new Color(0.4f, 0.5f, 0.75f), MathUtil.FromEuler(0, 180, 0));
                break;
            case EquipmentType.Muffler:
                // A cylinder stands along y by default; a quarter turn about x lays it along the
                // car. The gas bottles and the gun barrel below use the same turn, while the oil
                // drum stays upright.
                m.Cylinder(new Vector3(-d.Width * 0.3f, 0.45f, -d.Length * 0.5f - 0.15f), 0.1f, 0.45f, metal, MathUtil.FromEuler(90, 0, 0), 10);
                m.Cylinder(new Vector3(d.Width * 0.3f, 0.45f, -d.Length * 0.5f - 0.15f), 0.1f, 0.45f, metal, MathUtil.FromEuler(90, 0, 0), 10);
                break;
            case EquipmentType.Radiator:
                m.Box(new Vector3(0, 0.35f + d.Height * 0.5f, d.Length * 0.5f + 0.03f), new Vector3(d.Width * 0.45f, d.Height * 0.5f, 0.06f), new Color(0.95f, 0.5f, 0.2f));
                break;
            case EquipmentType.N2O:
                m.Cylinder(new Vector3(-0.25f, roof + 0.15f, -0.4f + d.CabinShift), 0.13f, 0.8f, new Color(0.2f, 0.5f, 0.95f), MathUtil.FromEuler(90, 0, 0), 10);
                m.Cylinder(new Vector3(0.25f, roof + 0.15f, -0.4f + d.CabinShift), 0.13f, 0.8f, new Color(0.2f, 0.5f, 0.95f), MathUtil.FromEuler(90, 0, 0), 10);
                break;
            case EquipmentType.OilSpawner:
                m.Cylinder(new Vector3(0, top + 0.3f, -d.Length * 0.35f), 0.25f, 0.5f, new Color(0.15f, 0.15f, 0.2f), segments: 12);
                // The lid starts where the drum ends: the drum's upper face is at 0.3 + 0.25 =
                // 0.55 above the body, and the lid covers 0.55 to 0.61.
                m.Cylinder(new Vector3(0, top + 0.58f, -d.Length * 0.35f), 0.2f, 0.06f, new Color(0.95f, 0.8f, 0.1f), segments: 12);
                break;
            case EquipmentType.BombSpawner:
                m.Box(new Vector3(0, top + 0.25f, -d.Length * 0.3f), new Vector3(0.7f, 0.4f, 0.6f), new Color(0.5f, 0.35f, 0.2f));
                // The ball's centre is 0.1 above the crate's upper face, so it looks half sunk
                // into the crate.
                m.Sphere(new Vector3(0, top + 0.55f, -d.Length * 0.3f), 0.2f, dark);
                break;
            case EquipmentType.MachineGun:
                m.Box(new Vector3(0, roof + 0.12f, 0.1f + d.CabinShift), new Vector3(0.35f, 0.25f, 0.5f), dark);
                // The barrel runs from 0.30 to 1.00 ahead of the cabin's centre and the gun's box
                // ends at 0.35, so the two overlap and leave no gap.
                m.Cylinder(new Vector3(0, roof + 0.15f, 0.65f + d.CabinShift), 0.06f, 0.7f, metal, MathUtil.FromEuler(90, 0, 0), 8);
                break;
        }
        mesh = m.Build(style + " " + key);
        s_meshes[(style, key)] = mesh;
        return mesh;
    }

    static Mesh WheelMesh()
    {
        var m = new ModelBuilder();
        // A quarter turn about z lays the cylinder along x, the axle, which is the axis the pivot
        // spins about.
        var axis = MathUtil.FromEuler(0, 0, 90);
        m.Cylinder(Vector3.Zero, WHEEL_RADIUS, 0.38f, new Color(0.12f, 0.12f, 0.13f), axis, 14);
        // The hub is 0.4 wide against the tyre's 0.38 and the spoke is 0.42, so each shows 0.01
        // beyond the one before it on both sides.
        m.Cylinder(Vector3.Zero, WHEEL_RADIUS * 0.55f, 0.4f, new Color(0.8f, 0.8f, 0.82f), axis, 10);
        // A spoke shows the spin.
        m.Box(Vector3.Zero, new Vector3(0.42f, 0.08f, WHEEL_RADIUS * 1.2f), new Color(0.55f, 0.55f, 0.58f));
        return m.Build("Wheel");
    }

    static ParticleSystem Smoke(SceneObject root, string name, Color color, float rate, Dimensions d)
    {
        var obj = new SceneObject(name, root.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 0.35f + d.Height + 0.1f, d.Length * 0.35f);
        var smoke = obj.AddComponent<ParticleSystem>();
        smoke.PlayWhenEnabled = false;
        smoke.Looping = true;
        smoke.RateOverTime = rate;
        smoke.StartLifetime = new(0.6f, 1.1f);
        smoke.StartSpeed = new(0.8f, 1.6f);
        smoke.StartSize = new(0.3f, 0.6f);
        smoke.StartColor = color;
        // World space leaves the puffs where they were born, so they trail behind a moving car
        // instead of riding along with it.
        smoke.SimulationSpace = SimulationSpace.World;
        smoke.Shape = EmitterShape.Cone(20f, 0.2f);
        // The cone emits along its local z; this turn points it upward.
        obj.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
        return smoke;
    }

    static TrailRenderer Trail(SceneObject root, string name, float x, float z, Color color)
    {
        var obj = new SceneObject(name, root.Transform);
        // Slightly above the road so the trail does not flicker against it, and below the player's
        // ring, which lies at 0.06.
        obj.Transform.LocalPosition = new Vector3(x, 0.03f, z);
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Emitting = false;
        trail.Time = 1.2f;
        trail.StartWidth = 0.3f;
        trail.EndWidth = 0.25f;
        trail.StartColor = color;
        // Fades to the same colour at zero alpha, so the old end disappears without changing hue.
        trail.EndColor = color.WithAlpha(0f);
        return trail;
    }

    static ParticleSystem Sparks(SceneObject root, string name, Vector3 at)
    {
        var obj = new SceneObject(name, root.Transform);
        obj.Transform.LocalPosition = at;
        var sparks = obj.AddComponent<ParticleSystem>();
        sparks.PlayWhenEnabled = false;
        sparks.RateOverTime = 40f;
        sparks.StartLifetime = new(0.15f, 0.35f);
        sparks.StartSpeed = new(3f, 6f);
        sparks.StartSize = new(0.05f, 0.12f);
        sparks.StartColor = new(new Color(1f, 0.9f, 0.4f), new Color(1f, 0.6f, 0.1f));
        // Full gravity makes the sparks fall during their short life of at most 0.35 seconds.
        sparks.GravityModifier = 1f;
        sparks.SimulationSpace = SimulationSpace.World;
        sparks.Blend = BlendMode.Additive;
        return sparks;
    }

    static ParticleSystem Nitro(SceneObject root, Dimensions d)
    {
        var obj = new SceneObject("Nitro", root.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 0.45f, -d.Length * 0.5f - 0.2f);
        // A half turn about y sends the flame out toward the rear; the object itself sits 0.2
        // behind the tail.
        obj.Transform.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
        var flame = obj.AddComponent<ParticleSystem>();
        flame.PlayWhenEnabled = false;
        flame.RateOverTime = 60f;
        flame.StartLifetime = new(0.15f, 0.3f);
        flame.StartSpeed = new(4f, 7f);
        flame.StartSize = new(0.2f, 0.4f);
        flame.StartColor = new(new Color(0.4f, 0.7f, 1f), new Color(1f, 0.6f, 0.2f));
        flame.SimulationSpace = SimulationSpace.World;
        flame.Shape = EmitterShape.Cone(10f, 0.15f);
        flame.Blend = BlendMode.Additive;
        return flame;
    }

    // The player's marker: a frame round the car and an arrow ahead of its nose, flat on the road, which reads from
    // the race camera behind and the shop camera above and never covers a part of the car; and an arrow floating
    // over the car for the race camera, which still finds the car when the bots crowd round it on the road.
    const float MARKER_PIXELS_PER_UNIT = 48f, MARKER_MARGIN = 0.3f, MARKER_ARROW_LENGTH = 1.1f, MARKER_HEIGHT = 0.06f;
    /// <summary>
    /// The arrow's centre is set 2 above the body's top, so its lower end is at 1.65. The health
    /// bar there ends at 1.3 + 0.13 = 1.43, which leaves them apart.
    /// </summary>
    const float FLOATING_ARROW_SIZE = 0.7f, FLOATING_ARROW_CLEARANCE = 2f;
    static readonly Color MarkerColor = Color.FromHex("#FFD23F");
    static readonly Color MarkerEdge = Color.FromHex("#B86A10");
    static Sprite? s_floatingArrow;

    static SceneObject PlayerMarker(SceneObject root, CarBodyStyles style, Dimensions d)
    {
        var marker = new SceneObject("Player marker", root.Transform);
        var ring = new SceneObject("Ring", marker.Transform);
        // The picture holds the frame and the arrow ahead of it, so the frame's centre lies half
        // an arrow length behind the picture's centre. Moving the ring forward by that half, 0.55,
        // puts the frame round the car.
        ring.Transform.LocalPosition = new Vector3(0f, MARKER_HEIGHT, MARKER_ARROW_LENGTH * 0.5f);
        // The sprite's up runs along the car's forward, its face to the sky.
        ring.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        ring.AddComponent<SpriteRenderer>().Sprite = MarkerSprite(style, d);

        // Above the roof's parts and the health bar.
        var arrow = new SceneObject("Arrow", marker.Transform);
        var floating = arrow.AddComponent<PlayerMarkerArrow>();
        floating._height = 0.35f + d.Height + FLOATING_ARROW_CLEARANCE;
        floating._sprite = arrow.AddComponent<SpriteRenderer>();
        floating._sprite.Sprite = s_floatingArrow ??= FloatingArrowSprite();
        arrow.Transform.LocalPosition = new Vector3(0f, floating._height, 0f);
        // Ring and arrow hang under this one object, so a single switch shows or hides both.
        marker.SetActive(false);
        return marker;
    }

    /// <summary>A chunky arrow pointing down, outlined so it reads over road, sky and cars alike.</summary>
    static Sprite FloatingArrowSprite()
    {
        const int size = 64;
        var painter = new TexturePainter(size, size);
        float cx = size * 0.5f;
        // The tip is at y = 5 and the shaft ends at 58, as the picture's y runs upward. The points
        // stay at least 5 pixels from the border, which leaves room for the outline grown by 4.
        var arrow = Shape.Polygon(
            new Vector2(cx, 5f), new Vector2(size - 6f, 32f), new Vector2(cx + 10f, 32f), new Vector2(cx + 10f, size - 6f),
            new Vector2(cx - 10f, size - 6f), new Vector2(cx - 10f, 32f), new Vector2(6f, 32f));
        painter.Fill(arrow.Grow(4f), MarkerEdge);
        painter.Fill(arrow, MarkerColor);
        // Pixels per unit: 64 / 0.7 is about 91, which makes the whole picture 0.7 units wide in
        // the world.
        return SpriteArt.Whole(painter.ToTexture("Player arrow"), size / FLOATING_ARROW_SIZE);
    }

    static Sprite MarkerSprite(CarBodyStyles style, Dimensions d)
    {
        if (s_markers.TryGetValue(style, out var sprite)) return sprite;
        const float k = MARKER_PIXELS_PER_UNIT;
        // Sizes are in pixels at 48 to the unit. A Pickup's frame is (1.6 + 0.6) * 48 = 105.6 by
        // (3.1 + 0.6) * 48 = 177.6, and with the arrow's 52.8 and the padding the picture becomes
        // 126 by 251.
        float frameWidth = (d.Width + 2f * MARKER_MARGIN) * k, frameLength = (d.Length + 2f * MARKER_MARGIN) * k;
        float arrow = MARKER_ARROW_LENGTH * k, pad = 10f;
        int width = (int)MathF.Ceiling(frameWidth + 2f * pad), height = (int)MathF.Ceiling(frameLength + arrow + 2f * pad);
        var painter = new TexturePainter(width, height);
        var frameCentre = new Vector2(width * 0.5f, pad + frameLength * 0.5f);
        var frame = Shape.Box(frameCentre, new Vector2(frameWidth, frameLength), 0.45f * k);
        float line = 0.13f * k;
        painter.Fill(frame.Grow(-line), MarkerColor.WithAlpha(0.22f));
        // The wider edge stroke goes first and the bright line over it, so the edge colour remains
        // visible as a border.
        painter.Fill(frame.Outline(line + 4f), MarkerEdge);
        painter.Fill(frame.Outline(line), MarkerColor);
        // A chevron pointing forward, ahead of the frame: a triangle less the same one moved back.
        float baseY = pad + frameLength + 0.2f * k, tipY = height - pad, halfWidth = 0.6f * k, thickness = 0.3f * k;
        float cx = width * 0.5f;
        // Both triangles have the same shape, the second 0.3 * 48 = 14.4 pixels further back.
        // Subtracting it leaves a V whose arms are that thick measured along the car.
        var chevron = Shape.Polygon(new Vector2(cx, tipY), new Vector2(cx + halfWidth, baseY), new Vector2(cx - halfWidth, baseY))
            - Shape.Polygon(new Vector2(cx, tipY - thickness), new Vector2(cx + halfWidth, baseY - thickness), new Vector2(cx - halfWidth, baseY - thickness));
        painter.Fill(chevron.Grow(2f), MarkerEdge);
        painter.Fill(chevron, MarkerColor);
        sprite = SpriteArt.Whole(painter.ToTexture("Player marker " + style), k);
        s_markers[style] = sprite;
        return sprite;
    }

    static HealthBar HealthBarOver(SceneObject root, Dimensions d)
    {
        var canvasObject = SceneObject.CreateUI("Health bar", root.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        var rect = (RectTransform)canvasObject.Transform;
        rect.SizeDelta = new Vector2(160f, 26f);
        // Turns canvas units into world units: 160 by 26 at 0.01 is a bar of 1.6 by 0.26.
        rect.LocalScale = new Vector3(0.01f);
        rect.LocalPosition = new Vector3(0f, 0.35f + d.Height + 1.3f, 0f);
        canvasObject.AddComponent<RotateTowardsCamera>();
        canvasObject.AddComponent<CanvasGroup>();
        // Later children are drawn over earlier ones, so the order must stay background, pale
        // trailing strip, red main strip.
        Fill(canvasObject.Transform, "Background", new Color(0.1f, 0.1f, 0.12f, 0.85f), ImageType.Simple);
        var trailing = Fill(canvasObject.Transform, "Fill trailing", new Color(1f, 0.9f, 0.85f), ImageType.Filled);
        var main = Fill(canvasObject.Transform, "Fill", new Color(0.9f, 0.2f, 0.15f), ImageType.Filled);
        var bar = canvasObject.AddComponent<HealthBar>();
        // Mind the names: _fillImage takes the pale strip behind, and _fillMain the red one in
        // front.
        bar._fillImage = trailing;
        bar._fillMain = main;
        return bar;
    }

    static Image Fill(Transform parent, string name, Color color, ImageType type)
    {
        var obj = SceneObject.CreateUI(name, parent);
        ((RectTransform)obj.Transform).Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Type = type;
        // Only has an effect on Filled images; the Simple background ignores it.
        image.FillMethod = FillMethod.Horizontal;
        image.RaycastTarget = false;
        return image;
    }
}
