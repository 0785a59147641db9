/*
 * Fires four skills side by side and checks that each changes the picture in its own strip of
 * ground. The window callback builds the whole scene, one car per lane, and fills the camera and
 * car variables that the test uses afterwards. A shot taken before the skills are activated is the
 * reference, and ChangedPixels compares it with one taken once a bullet is in the air. Nothing
 * else in view should move between the two shots, or it would count as an effect.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Roadforge.Common;
using Roadforge.Game;
using Roadforge.GameCore;
using Xunit;
using static Window.Tests.TestWindow;

namespace Window.Tests;

public sealed class SkillEffectsDrawingTests
{
    static readonly Color s_ground = new(0.35f, 0.36f, 0.4f);

    /// <summary>
    /// X places the car, and ZFrom to ZTo is the stretch of ground where its effect is expected.
    /// The check takes 1.5 units either side of X. Lanes are 4 apart, so the strips do not overlap:
    /// -7.5 to -4.5, then -3.5 to -0.5.
    /// </summary>
    sealed record Lane(string Item, float X, float ZFrom, float ZTo);

    // Each car fires one skill; its effect shows behind the car (bomb, oil, nitro flames) or ahead of it (bullets).
    static readonly Lane[] s_lanes =
    [
        new("Item.bomb.0", -6f, -4f, -1.6f),
        new("Item.oil.0", -2f, -4f, -1.6f),
        new("Item.nitro.0", 2f, -4f, -1.6f),
        new("Item.gun.0", 6f, 1.6f, 16f),
    ];

    [WindowFact]
    public void Every_skill_fired_once_draws_its_effect()
    {
        Camera camera = null!;
        var cars = new List<CarController>();
        using var window = new TestWindow(() =>
        {
            GameContent.Load();
            new SceneObject("Pools").AddComponent<PoolManager>();
            var interpolation = new SceneObject("Interpolation");
            interpolation.AddComponent<InterpolatedTransformUpdater>();
            interpolation.AddComponent<Interpolation_Controller>();
            camera = Camera(new Vector3(0f, 34f, -0.5f), new Vector3(0f, 0f, 5f), s_ground);
            camera.FieldOfView = 50f;
            new SceneObject("Sun").AddComponent<Light>();
            var ground = Shape(MeshFactory.Plane(60f, 80f), new Vector3(0f, 0f, 10f), s_ground);
            ground.SharedMaterial = new Material("Ground") { Color = s_ground };
            var model = RoadContent.CarsSettings.GetFirst()!;
            foreach (var lane in s_lanes)
            {
                var car = model.CarPrefab.Instantiate(new Vector3(lane.X, 0f, 0f), Quaternion.Identity).GetComponent<CarController>()!;
                car.Init(model, null);
                car.AddItem(new EquipmentItemData(GameContent.Library.Get<EquipmentItemConfigSO>(lane.Item)), null);
                car.RefreshView();
                cars.Add(car);
            }
        });

        var before = window.Shoot(3);
        foreach (var car in cars)
            foreach (var skill in car.EquippedSkills)
                skill.Activate();
        // The first bullet leaves once a shot interval has passed.
        for (int frames = 0; frames < 300 && !BulletFlying(); frames++) window.Host.Run(1);
        var after = window.Shoot(2);

        for (int i = 0; i < s_lanes.Length; i++)
        {
            var lane = s_lanes[i];
            int changed = ChangedPixels(before, after, camera, new Vector3(lane.X - 1.5f, 0f, lane.ZFrom), new Vector3(lane.X + 1.5f, 0f, lane.ZTo));
            Assert.True(changed >= 12, $"{lane.Item}: {changed} pixels changed where its effect should be drawn");
        }
    }

    static bool BulletFlying()
    {
        // No pool object yet simply means that no bullet has been fired. Pooled bullets that are
        // not in use are inactive children, so one active child is enough.
        if (Scenes.FindObject("Bullet scene_pool") is not { } pool) return false;
        for (int i = 0; i < pool.Transform.ChildCount; i++)
            if (pool.Transform.GetChild(i).SceneObject.ActiveSelf) return true;
        return false;
    }

    /// <summary>Pixels of the screen rectangle spanned by two ground points that differ between the shots.</summary>
    static int ChangedPixels(Texture before, Texture after, Camera camera, Vector3 a, Vector3 b)
    {
        var sa = camera.WorldToScreenPoint(a);
        var sb = camera.WorldToScreenPoint(b);
        // The two ground points may project in either order, so each axis is sorted first, then
        // clipped to the picture. Both ends are inclusive, hence Width - 1 and Height - 1.
        // Differences below 0.04 per channel are ignored through Close.
        int x0 = (int)MathF.Max(0, MathF.Min(sa.X, sb.X)), x1 = (int)MathF.Min(before.Width - 1, MathF.Max(sa.X, sb.X));
        int y0 = (int)MathF.Max(0, MathF.Min(sa.Y, sb.Y)), y1 = (int)MathF.Min(before.Height - 1, MathF.Max(sa.Y, sb.Y));
        int changed = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (!Close(before.GetPixel(x, y), after.GetPixel(x, y))) changed++;
        return changed;
    }
}
