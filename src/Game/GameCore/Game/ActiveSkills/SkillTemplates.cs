/*
 * Builds the skills' objects in code: templates for the bomb, explosion, oil splash, bullet and
 * bullet hit, and the devices that AddDevices hangs on a car. Templates, meshes and the one
 * material sit in Lazy fields, made at first use and shared from then on. Each Build method fills
 * the root object its Template gives it, and AddDevices builds child objects under the car,
 * configures their components and stores these in the car's fields. Bomb refers to BombExplosion,
 * and Bullet and the gun to BulletHit, through the static properties. Settings reads the content
 * library, so that must hold the devices asset before AddDevices or a builder that uses it runs.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Roadforge.Common;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The skills' generated objects: the bomb and its explosion, the oil splash, the bullet with its hit
/// sparks, and the devices a car carries (bomb cart, oil barrel, machine gun with its muzzle flash).</summary>
public static class SkillTemplates
{
    public const string DEVICES_ID = "SkillDevices";

    /// <summary>
    /// A Lazy with a factory keeps an exception as well as a value: if the first read fails, later
    /// reads throw the same exception again.
    /// </summary>
    static readonly Lazy<Template> s_bomb = new(() => new Template("Bomb", BuildBomb));
    static readonly Lazy<Template> s_explosion = new(() => new Template("BombExplosion", BuildExplosion));
    static readonly Lazy<Template> s_oilSplash = new(() => new Template("OilSplash", BuildOilSplash));
    static readonly Lazy<Template> s_bullet = new(() => new Template("Bullet", BuildBullet));
    static readonly Lazy<Template> s_bulletHit = new(() => new Template("BulletHit", BuildBulletHit));

    /// <summary>
    /// Modelled around the sphere's centre, not its foot, so whoever places it must lift it by the
    /// radius, 0.32, to stand it on the ground.
    /// </summary>
    static readonly Lazy<Mesh> s_bombMesh = new(() => new ModelBuilder()
        .Sphere(Vector3.Zero, 0.32f, new Color(0.12f, 0.12f, 0.14f))
        .Cylinder(new Vector3(0f, 0.33f, 0f), 0.08f, 0.1f, new Color(0.35f, 0.35f, 0.38f))
        .Cylinder(new Vector3(0.03f, 0.43f, 0f), 0.025f, 0.14f, new Color(0.85f, 0.6f, 0.25f))
        .Build("Bomb"));

    /// <summary>
    /// The two side discs are 0.035 thick against 0.03 for the main one, so their tops lie slightly
    /// higher and don't share a plane with it where they overlap.
    /// </summary>
    static readonly Lazy<Mesh> s_oilMesh = new(() => new ModelBuilder()
        .Cylinder(Vector3.Zero, 1.2f, 0.03f, new Color(0.07f, 0.06f, 0.05f), segments: 24)
        .Cylinder(new Vector3(0.7f, 0f, 0.5f), 0.55f, 0.035f, new Color(0.09f, 0.08f, 0.07f), segments: 16)
        .Cylinder(new Vector3(-0.6f, 0f, -0.6f), 0.45f, 0.035f, new Color(0.09f, 0.08f, 0.07f), segments: 16)
        .Cylinder(new Vector3(-0.3f, 0.02f, 0.3f), 0.25f, 0.02f, new Color(0.3f, 0.3f, 0.36f), segments: 12)
        .Build("OilSplash"));

    static readonly Lazy<Mesh> s_bulletMesh = new(() => new ModelBuilder()
        .Box(Vector3.Zero, new Vector3(0.07f, 0.07f, 0.5f), new Color(1f, 0.92f, 0.45f))
        .Build("Bullet"));

    static readonly Lazy<Mesh> s_cartMesh = new(() => new ModelBuilder()
        .Box(new Vector3(0f, 0f, 0f), new Vector3(0.8f, 0.12f, 0.6f), new Color(0.45f, 0.32f, 0.2f))
        .Box(new Vector3(0.36f, 0.12f, 0f), new Vector3(0.08f, 0.18f, 0.6f), new Color(0.35f, 0.25f, 0.15f))
        .Box(new Vector3(-0.36f, 0.12f, 0f), new Vector3(0.08f, 0.18f, 0.6f), new Color(0.35f, 0.25f, 0.15f))
        .Build("BombCart"));

    /// <summary>
    /// The quarter turn about X lays the cylinder along Z. The barrel then ends at z = -0.25, and
    /// the small plug at -0.27 sticks out of its back.
    /// </summary>
    static readonly Lazy<Mesh> s_barrelMesh = new(() => new ModelBuilder()
        .Cylinder(Vector3.Zero, 0.22f, 0.5f, new Color(0.15f, 0.35f, 0.75f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
        .Cylinder(new Vector3(0f, 0f, -0.27f), 0.06f, 0.08f, new Color(0.1f, 0.1f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
        .Build("OilBarrel"));

    /// <summary>
    /// The body ends at z = 0.225 and the two barrels run from 0.2 to 0.7, so they start just
    /// inside it and leave no gap.
    /// </summary>
    static readonly Lazy<Mesh> s_gunMesh = new(() => new ModelBuilder()
        .Box(Vector3.Zero, new Vector3(0.3f, 0.22f, 0.45f), new Color(0.25f, 0.26f, 0.28f))
        .Cylinder(new Vector3(-0.07f, 0.02f, 0.45f), 0.045f, 0.5f, new Color(0.15f, 0.15f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
        .Cylinder(new Vector3(0.07f, 0.02f, 0.45f), 0.045f, 0.5f, new Color(0.15f, 0.15f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f))
        .Build("MachineGun"));

    /// <summary>
    /// One material for every mesh made here: a change to it shows on all cars, bombs, puddles and
    /// bullets at once.
    /// </summary>
    static readonly Lazy<Material> s_material = new(() => new Material("SkillDevices"));

    public static Template Bomb => s_bomb.Value;
    public static Template BombExplosion => s_explosion.Value;
    public static Template OilSplash => s_oilSplash.Value;
    public static Template Bullet => s_bullet.Value;
    public static Template BulletHit => s_bulletHit.Value;

    /// <summary>
    /// Looked up at each read and not kept, so the methods here read it once into a local.
    /// </summary>
    public static SkillDevicesSO Settings => GameContent.Library.Get<SkillDevicesSO>(DEVICES_ID);

    /// <summary>Where a car carries its devices, in its local frame: the bomb cart on its back, the point behind
    /// the car where bombs and oil drop, the oil barrel (an existing part, or one made here at the point), the gun
    /// on the roof (its body made here unless the car shows its own) and the muzzle in front of the car, outside
    /// its colliders.</summary>
    public readonly record struct DevicePoints(Vector3 Cart, Vector3 Drop, Vector3 Barrel, Vector3 Gun, Vector3 Muzzle,
        Transform? ExistingBarrel = null, bool GunHasBody = false);

    /// <summary>Gives a car its bomb cart, oil barrel and machine gun, and a nitro trail.</summary>
    public static void AddDevices(CarController car, DevicePoints points)
    {
        var settings = Settings;
        var root = car.Transform;

        var cart = new SceneObject("BombSpawner", root);
        cart.Transform.LocalPosition = points.Cart;
        var cartRenderer = cart.AddComponent<MeshRenderer>();
        cartRenderer.Mesh = s_cartMesh.Value;
        cartRenderer.SharedMaterial = s_material.Value;
        var cartBomb = Renderer("CartBomb", cart.Transform, new Vector3(0f, 0.4f, 0f), s_bombMesh.Value);
        var bombDrop = new SceneObject("BombSpawnPoint", root).Transform;
        bombDrop.LocalPosition = points.Drop;
        var spawner = cart.AddComponent<BombSpawner>();
        var offsets = new Vector3[settings.BombCartOffsets.Length];
        // An authored offset is added to the height where the cart's bomb is made, 0.4, so an
        // offset of zero leaves it there and (0, 0.1, 0) puts it at 0.5. The sums go into a new
        // array because the settings are shared by all cars and must not change.
        for (int i = 0; i < offsets.Length; i++) offsets[i] = new Vector3(0f, 0.4f, 0f) + settings.BombCartOffsets[i];
        // The scales array is the settings' own, not a copy, so it is for reading only.
        spawner.Configure(new[] { Bomb }, 0, settings.BombCartScales, offsets, cartBomb.Transform, cartRenderer, bombDrop);
        // Shown once a bomb item is equipped.
        cart.SetActive(false);

        // Made even when the car shows its own barrel, since this object carries the OilBarrel
        // component.
        var barrelRoot = new SceneObject("OilBarrel", root);
        barrelRoot.Transform.LocalPosition = points.Barrel;
        // An existing barrel is used as it is, and the generated mesh is made only when there is
        // none.
        var barrel = points.ExistingBarrel ?? Renderer("Barrel", barrelRoot.Transform, Vector3.Zero, s_barrelMesh.Value).Transform;
        var oilDrop = new SceneObject("OilSplashSpawnPoint", root).Transform;
        // Takes X and Z from the drop point but not its height: oil belongs near the ground, so Y
        // is fixed at 0.02 in the car's frame.
        oilDrop.LocalPosition = new Vector3(points.Drop.X, 0.02f, points.Drop.Z);
        var oil = barrelRoot.AddComponent<OilBarrel>();
        oil.Configure(barrel, OilSplash, oilDrop);

        var gunRoot = new SceneObject("Gun", root);
        gunRoot.Transform.LocalPosition = points.Gun;
        // The gun root is needed in both cases for its Gun component; only the visible body is
        // left out when the car has one.
        if (!points.GunHasBody) Renderer("GunBody", gunRoot.Transform, Vector3.Zero, s_gunMesh.Value);
        // A child of the car and not of the gun, because points.Muzzle is measured from the car;
        // under the gun root its position would be added to the gun's.
        var muzzle = new SceneObject("MuzzleFlash", root);
        muzzle.Transform.LocalPosition = points.Muzzle;
        var flash = MuzzleFlash(muzzle);
        var gun = gunRoot.AddComponent<Gun>();
        // The delay is passed as a number, so a later change to the settings does not reach guns
        // already made.
        gun.Configure(Bullet, BulletHit, flash, muzzle.Transform, settings.GunDelayBetweenShots);

        var trailObject = new SceneObject("NitroTrail", root);
        // One unit forward of the drop point: a Drop.Z of -2.5 puts the trail at z = -1.5, half a
        // unit up.
        trailObject.Transform.LocalPosition = new Vector3(0f, 0.5f, points.Drop.Z + 1f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Blend = BlendMode.Additive;
        trail.Time = 0.35f;
        trail.StartWidth = 0.7f;
        trail.EndWidth = 0.05f;
        trail.StartColor = new Color(0.45f, 0.75f, 1f, 0.7f);
        trail.EndColor = new Color(1f, 0.55f, 0.2f, 0f);
        // Off at the start, so a new car draws no trail; the car gets the renderer below to switch
        // it.
        trail.Emitting = false;

        car._bombSpawner = spawner;
        car._oilBarrel = oil;
        car._gun = gun;
        car._nitroTrail = trail;
    }

    /// <summary>
    /// Makes a child object with a mesh and the shared material. It returns the renderer, from
    /// which callers take the Transform when they need to move or hand on the part.
    /// </summary>
    static MeshRenderer Renderer(string name, Transform parent, Vector3 localPosition, Mesh mesh)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = s_material.Value;
        return renderer;
    }

    static void BuildBomb(SceneObject root)
    {
        var settings = Settings;
        // The lift equals the sphere's radius, so the bomb touches the ground at the root's
        // origin.
        Renderer("Body", root.Transform, new Vector3(0f, 0.32f, 0f), s_bombMesh.Value);
        var spark = new SceneObject("Fuse", root.Transform).AddComponent<ParticleSystem>();
        // The top of the fuse: body lift 0.32 plus fuse centre 0.43 plus half its length 0.07
        // gives 0.82. Change it together with the bomb mesh.
        spark.Transform.LocalPosition = new Vector3(0.03f, 0.82f, 0f);
        spark.MaxParticles = 16;
        spark.Blend = BlendMode.Additive;
        spark.Shape = EmitterShape.Sphere(0.03f);
        // At most about 30 * 0.3 = 9 sparks live at once, well below the limit of 16.
        spark.RateOverTime = 30f;
        spark.StartLifetime = new FloatRange(0.15f, 0.3f);
        spark.StartSpeed = new FloatRange(0.3f, 0.8f);
        spark.StartSize = new FloatRange(0.06f, 0.12f);
        spark.StartColor = new ColorRange(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.1f));
        var trigger = root.AddComponent<SphereShape>();
        // Wider than the visible bomb, 0.8 against 0.32, so a car sets it off before it touches
        // the mesh.
        trigger.Radius = 0.8f;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        trigger.IsTrigger = true;
        root.AddComponent<Bomb>().Configure(settings.BombSelfDisappearDelay, trigger, BombExplosion);
    }

    /// <summary>
    /// Two one-shot particle systems, a glowing flash and falling debris. Both have a rate of zero
    /// and do not loop, so all their particles come from the single burst at time 0, and each limit
    /// must be at least the burst's count: 14 of 16 and 18 of 24.
    /// </summary>
    static void BuildExplosion(SceneObject root)
    {
        var flash = new SceneObject("Flash", root.Transform).AddComponent<ParticleSystem>();
        flash.MaxParticles = 16;
        flash.Looping = false;
        flash.Duration = 0.2f;
        flash.RateOverTime = 0f;
        flash.Bursts.Add(new Burst(0f, 14));
        flash.Blend = BlendMode.Additive;
        flash.Shape = EmitterShape.Sphere(0.4f);
        flash.StartLifetime = new FloatRange(0.25f, 0.45f);
        flash.StartSpeed = new FloatRange(2f, 5f);
        flash.StartSize = new FloatRange(1.2f, 2.2f);
        flash.StartColor = new ColorRange(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.45f, 0.1f));
        flash.SizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 1.8f);
        flash.ColorOverLifetime = Gradient.FadeOut;
        // In world space the particles stay where they burst, even if the root moves.
        flash.SimulationSpace = SimulationSpace.World;

        var debris = new SceneObject("Debris", root.Transform).AddComponent<ParticleSystem>();
        debris.MaxParticles = 24;
        debris.Looping = false;
        debris.Duration = 0.2f;
        debris.RateOverTime = 0f;
        debris.Bursts.Add(new Burst(0f, 18));
        debris.Shape = EmitterShape.Cone(50f, 0.3f);
        // Turns the cone from Z to point upwards, so the debris is thrown up before gravity pulls
        // it down.
        debris.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f);
        debris.StartLifetime = new FloatRange(0.6f, 1.1f);
        debris.StartSpeed = new FloatRange(4f, 8f);
        debris.StartSize = new FloatRange(0.12f, 0.25f);
        debris.StartColor = new ColorRange(new Color(0.2f, 0.18f, 0.16f), new Color(0.45f, 0.4f, 0.35f));
        debris.GravityModifier = 1.5f;
        debris.SimulationSpace = SimulationSpace.World;

        // Must outlast the longest particle, here debris at 1.1 seconds, or the effect would end
        // with pieces still in the air.
        root.AddComponent<PooledEffect>().LifeTime = 1.2f;
    }

    static void BuildOilSplash(SceneObject root)
    {
        var settings = Settings;
        // The thickest discs reach 0.0175 below the mesh's origin, so a lift of 0.02 keeps the
        // underside just above the road instead of flickering with it.
        Renderer("Puddle", root.Transform, new Vector3(0f, 0.02f, 0f), s_oilMesh.Value);
        var sheen = new SceneObject("Sheen", root.Transform).AddComponent<ParticleSystem>();
        sheen.MaxParticles = 32;
        sheen.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        sheen.Blend = BlendMode.Additive;
        sheen.Shape = EmitterShape.Box(new Vector3(1.8f, 0f, 1.8f));
        sheen.RateOverTime = 3f;
        // No speed: the glints stay on the puddle and only fade.
        sheen.StartSpeed = 0f;
        sheen.StartSize = new FloatRange(0.2f, 0.45f);
        sheen.StartColor = new ColorRange(new Color(0.4f, 0.3f, 0.7f, 0.35f), new Color(0.2f, 0.6f, 0.5f, 0.35f));
        sheen.ColorOverLifetime = Gradient.FadeOut;
        var trigger = root.AddComponent<BoxShape>();
        // As wide as the main disc, 2 * 1.2 = 2.4. The centre at half the height, 0.6, makes the
        // box stand on the ground and reach up to 1.2.
        trigger.Size = new Vector3(2.4f, 1.2f, 2.4f);
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.IsTrigger = true;
        root.AddComponent<OilSplash>().Configure(settings.OilSplashSelfDisappearDelay, trigger, sheen);
    }

    static void BuildBullet(SceneObject root)
    {
        var settings = Settings;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = s_bulletMesh.Value;
        renderer.SharedMaterial = s_material.Value;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Blend = BlendMode.Additive;
        // At the default bullet speed of 80 this gives a streak of about 80 * 0.08 = 6.4 units.
        trail.Time = 0.08f;
        trail.StartWidth = 0.09f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 0.9f, 0.4f, 0.9f);
        trail.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
        root.AddComponent<InterpolateAll>();
        // The values are copied from the settings here, and the bullet gets the BulletHit template
        // to show its sparks and a mask of all layers.
        root.AddComponent<Bullet>().Configure(settings.BulletLifeTime, settings.BulletBackToPoolDelay,
            settings.BulletTotalHitsBeforeDestroy, settings.BulletSpeed, BulletHit, Physics.AllLayers);
    }

    static void BuildBulletHit(SceneObject root)
    {
        var sparks = root.AddComponent<ParticleSystem>();
        sparks.MaxParticles = 12;
        sparks.Looping = false;
        sparks.Duration = 0.1f;
        sparks.RateOverTime = 0f;
        sparks.Bursts.Add(new Burst(0f, 8));
        sparks.Blend = BlendMode.Additive;
        sparks.Shape = EmitterShape.Sphere(0.1f);
        sparks.StartLifetime = new FloatRange(0.15f, 0.3f);
        sparks.StartSpeed = new FloatRange(2f, 4f);
        sparks.StartSize = new FloatRange(0.08f, 0.16f);
        sparks.StartColor = new ColorRange(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.6f, 0.2f));
        sparks.GravityModifier = 0.8f;
        sparks.SimulationSpace = SimulationSpace.World;
        // Longer than the longest spark, 0.3 seconds, so none is cut off.
        root.AddComponent<PooledEffect>().LifeTime = 0.4f;
    }

    /// <summary>
    /// Adds the flash to an object that stays on the car, so unlike the hit sparks it gets no
    /// PooledEffect and is played again for later shots.
    /// </summary>
    static ParticleSystem MuzzleFlash(SceneObject at)
    {
        var flash = at.AddComponent<ParticleSystem>();
        flash.MaxParticles = 8;
        flash.Looping = false;
        // Without this the muzzle could flash when the car appears, before any shot.
        flash.PlayWhenEnabled = false;
        flash.Duration = 0.05f;
        flash.RateOverTime = 0f;
        // The limit of 8 leaves room for two bursts of 4. At the default delay of 0.25 seconds a
        // burst is gone, after 0.09 at most, before the next shot.
        flash.Bursts.Add(new Burst(0f, 4));
        flash.Blend = BlendMode.Additive;
        flash.Shape = EmitterShape.Cone(15f, 0.02f);
        flash.StartLifetime = new FloatRange(0.05f, 0.09f);
        flash.StartSpeed = new FloatRange(1f, 3f);
        flash.StartSize = new FloatRange(0.25f, 0.4f);
        flash.StartColor = new ColorRange(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.7f, 0.2f));
        return flash;
    }
}
