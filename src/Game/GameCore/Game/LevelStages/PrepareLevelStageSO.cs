using Engine.Content;

namespace Roadforge.Game;

/// <summary>Settings of the shop and the card choice of a round.</summary>
public sealed class PrepareLevelStageSO : IValidated
{
    public string CameraPOV = "";
    public float CameraRotationYOffset = 210f;
    public float EnterTransitonDuration = 0.5f;
    public float StageDuration = 60f;
    public float GetUpgradeChooseTime = 30f;
    public int CardsUpgradeCount = 1;

    /// <summary>Above 0 the Go button starts locked; the lock lasts 3 s.</summary>
    public float LockGoRaceButtonForSeconds = 3f;

    /// <summary>The four skill cards, offered only for a skill the car has.</summary>
    public UpgradeCardSO? NitroUpgrade;
    public UpgradeCardSO? BombUpgrade;
    public UpgradeCardSO? GunUpgrade;
    public UpgradeCardSO? OilUpgrade;

    public string GoBattleWarningTextCashEnough = "Are you sure you want to battle?\nYou have tokens to buy more items!";
    public string WaitingForOpponentText = "Waiting for opponent";
    public string OnTrashButtonClickText = "Drag item to sell";

    public void Validate(ValidationReport report)
    {
        if (string.IsNullOrEmpty(CameraPOV)) report.Error(nameof(CameraPOV), "must name the camera point of view of the shop");
        if (!(StageDuration > 0f)) report.Error(nameof(StageDuration), "must be above 0");
        if (!(GetUpgradeChooseTime > 0f)) report.Error(nameof(GetUpgradeChooseTime), "must be above 0");
        report.AtLeast(nameof(CardsUpgradeCount), CardsUpgradeCount, 1);
        report.AtLeast(nameof(EnterTransitonDuration), EnterTransitonDuration, 0f);
    }
}
