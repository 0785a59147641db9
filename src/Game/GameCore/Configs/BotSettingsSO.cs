using System.Numerics;
using Engine;
using Engine.Content;
using Newtonsoft.Json;

namespace Roadforge.GameCore;

/// <summary>Limits shared by every kind of computer driver.</summary>
public sealed class BotSharedSettingsSO : IValidated
{
    public int InventoryStartCellsCount = 9;
    public int InventoryMaxCellsCount = 25;
    public int BoughtItemsMaxCount = 5;

    /// <summary>No nitro when the next pit stop is closer than this.</summary>
    public float DontUseNitroInPitStopDistanceLeft = 70;

    public void Validate(ValidationReport report)
    {
        report.AtLeast(nameof(InventoryStartCellsCount), InventoryStartCellsCount, 1);
        report.AtLeast(nameof(InventoryMaxCellsCount), InventoryMaxCellsCount, InventoryStartCellsCount);
        report.AtLeast(nameof(BoughtItemsMaxCount), BoughtItemsMaxCount, 1);
        report.AtLeast(nameof(DontUseNitroInPitStopDistanceLeft), DontUseNitroInPitStopDistanceLeft, 0);
    }
}

/// <summary>The tuning of one kind of computer driver.</summary>
public sealed class BotSettingsSO : IValidated
{
    [JsonProperty] BotSharedSettingsSO? _sharedSettings = null;

    /// <summary>Real-time wait before the first prepare-round decision.</summary>
    public float FirstDecisionDelay = 1;

    public int UnlockedItemsCount = 1000;

    /// <summary>The real-time wait between later decisions, drawn between x and y.</summary>
    public Vector2 MakeDecisionRandomTime = new(1, 2);

    /// <summary>Items bought per decision, drawn from x to y inclusive.</summary>
    public Vector2Int SingleDecisionItemsBuyCount = new(2, 3);

    public float UseBombAndOilDelayBetween = 1.5f;
    public float UseGunAfterStopPointDelay = 5;
    public float UseGunIfCarAheadDistance = 10;

    public float CatchUpCoefIfPlayerFarAhead = 1.3f;
    public float SlowDownCoefIfBotFarAhead = 1.1f;

    /// <summary>Added to the gap to the player when judging catch-up, so that catching up lasts longer.</summary>
    public float CatchUpRadiusEffectOffset = 7;

    public float CatchUpByDistanceCoefIfMaxEffect = 0.7f;

    /// <summary>No speed correction while the gap to the player is below this.</summary>
    public float CheatNoEffectRadius = 10;

    /// <summary>Full correction when the gap is above this.</summary>
    public float CheatMaxEffectRadius = 20;

    public int InventoryStartCellsCount => SharedSettings.InventoryStartCellsCount;
    public int InventoryMaxCellsCount => SharedSettings.InventoryMaxCellsCount;
    public int BoughtItemsMaxCount => SharedSettings.BoughtItemsMaxCount;
    public float DontUseNitroIfPitStopDistanceLeft => SharedSettings.DontUseNitroInPitStopDistanceLeft;

    public float CheatEffectRadiusDifference => CheatMaxEffectRadius - CheatNoEffectRadius;

    BotSharedSettingsSO SharedSettings =>
        _sharedSettings ?? throw new InvalidOperationException("These bot settings name no shared bot settings.");

    /// <summary>Keeps the radii consistent after an edit: the full-effect radius is at least the no-effect radius,
    /// and the catch-up offset at most twice the no-effect radius.</summary>
    public void KeepRangesConsistent()
    {
        if (CheatNoEffectRadius > CheatMaxEffectRadius) CheatMaxEffectRadius = CheatNoEffectRadius;
        if (CatchUpRadiusEffectOffset > 2 * CheatNoEffectRadius) CatchUpRadiusEffectOffset = 2 * CheatNoEffectRadius;
    }

    public void Validate(ValidationReport report)
    {
        KeepRangesConsistent();
        if (_sharedSettings is null) report.Error(nameof(_sharedSettings), "must name the shared bot settings");
        report.AtLeast(nameof(FirstDecisionDelay), FirstDecisionDelay, 0);
        report.AtLeast(nameof(UnlockedItemsCount), UnlockedItemsCount, 0);
        report.Span(nameof(MakeDecisionRandomTime), MakeDecisionRandomTime.X, MakeDecisionRandomTime.Y);
        report.Span(nameof(SingleDecisionItemsBuyCount), SingleDecisionItemsBuyCount.X, SingleDecisionItemsBuyCount.Y);
        report.AtLeast(nameof(UseBombAndOilDelayBetween), UseBombAndOilDelayBetween, 0);
        report.AtLeast(nameof(UseGunAfterStopPointDelay), UseGunAfterStopPointDelay, 0);
        report.AtLeast(nameof(UseGunIfCarAheadDistance), UseGunIfCarAheadDistance, 0);
        report.AtLeast(nameof(CatchUpRadiusEffectOffset), CatchUpRadiusEffectOffset, 0);
        report.InRange(nameof(CatchUpCoefIfPlayerFarAhead), CatchUpCoefIfPlayerFarAhead, 1, 2);
        report.InRange(nameof(SlowDownCoefIfBotFarAhead), SlowDownCoefIfBotFarAhead, 1, 2);
        report.InRange(nameof(CatchUpByDistanceCoefIfMaxEffect), CatchUpByDistanceCoefIfMaxEffect, 0, 1);
        report.InRange(nameof(CheatNoEffectRadius), CheatNoEffectRadius, 0, 50);
        report.InRange(nameof(CheatMaxEffectRadius), CheatMaxEffectRadius, 0, 50);
        // The rubber band divides by the difference of the two radii.
        if (CheatMaxEffectRadius <= CheatNoEffectRadius)
            report.Error(nameof(CheatMaxEffectRadius), "must be greater than CheatNoEffectRadius");
    }
}
