using System.Numerics;
using Engine.Content;

namespace Roadforge.Game;

/// <summary>The authored values of the skills' devices: traps, the machine gun and its bullets, the bomb cart.</summary>
public sealed class SkillDevicesSO : IValidated
{
    /// <summary>Seconds an untouched bomb lies on the road.</summary>
    public float BombSelfDisappearDelay = 12f;

    /// <summary>Seconds an oil splash lasts.</summary>
    public float OilSplashSelfDisappearDelay = 8f;

    /// <summary>Local scale and position of the bomb on the cart, per item level.</summary>
    public Vector3[] BombCartScales = { new(0.8f), new(0.9f), new(1f) };
    public Vector3[] BombCartOffsets = { Vector3.Zero };

    public float GunDelayBetweenShots = 0.25f;
    public float BulletSpeed = 80f;
    public float BulletLifeTime = 0.8f;
    public float BulletBackToPoolDelay = 0.05f;
    public int BulletTotalHitsBeforeDestroy = 1;

    public void Validate(ValidationReport report)
    {
        report.InRange(nameof(BombSelfDisappearDelay), BombSelfDisappearDelay, 0.1f, 120f);
        report.InRange(nameof(OilSplashSelfDisappearDelay), OilSplashSelfDisappearDelay, 0.1f, 120f);
        if (BombCartScales.Length == 0) report.Error(nameof(BombCartScales), "must not be empty");
        if (BombCartOffsets.Length == 0) report.Error(nameof(BombCartOffsets), "must not be empty");
        report.InRange(nameof(GunDelayBetweenShots), GunDelayBetweenShots, 0.02f, 5f);
        report.InRange(nameof(BulletSpeed), BulletSpeed, 1f, 1000f);
        report.InRange(nameof(BulletLifeTime), BulletLifeTime, 0.05f, 10f);
        report.InRange(nameof(BulletBackToPoolDelay), BulletBackToPoolDelay, 0f, 5f);
        if (BulletTotalHitsBeforeDestroy < 1) report.Error(nameof(BulletTotalHitsBeforeDestroy), "must be at least 1");
    }
}
