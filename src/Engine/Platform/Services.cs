namespace Engine;

/// <summary>Haptic preset kinds of the haptics service.</summary>
public enum HapticPreset
{
    None = -1,
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}

public interface IHaptics
{
    void Initialize();
    void Play(HapticPreset preset);
}

/// <summary>Why a step of the store's rating flow failed.</summary>
public enum StoreReviewError
{
    NoError = 0,
    /// <summary>The device has no store app, or the store does not offer ratings here.</summary>
    Unavailable,
    NoConnection,
    /// <summary>The store declined for now (asked too often, or a test account).</summary>
    Declined,
}

/// <summary>One step of the store's rating flow; the store finishes it later, with an error or without.</summary>
public sealed class StoreReviewStep
{
    public bool IsDone { get; private set; }
    public StoreReviewError Error { get; private set; }

    /// <summary>What a finished request hands to the launch; the store's own, opaque to the game.</summary>
    public object? ReviewInfo { get; private set; }

    public void Finish(StoreReviewError error, object? reviewInfo = null)
    {
        IsDone = true;
        Error = error;
        ReviewInfo = reviewInfo;
    }

    public static StoreReviewStep Finished(StoreReviewError error, object? reviewInfo = null)
    {
        var step = new StoreReviewStep();
        step.Finish(error, reviewInfo);
        return step;
    }
}

/// <summary>The store's rating dialog: first the flow is requested, then launched with what the request gave.
/// Whether the player rated is never told.</summary>
public interface IStoreReview
{
    StoreReviewStep RequestReviewFlow();
    StoreReviewStep LaunchReviewFlow(object? reviewInfo);
}

/// <summary>A notification the device shows at <see cref="FireTime"/> (local wall-clock time), again every
/// <see cref="RepeatInterval"/> when one is given. The icons are resource names; null shows the app's own.
/// With <see cref="CancelOnTap"/> the device removes it once the player taps it.</summary>
public sealed record LocalNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTime, TimeSpan? RepeatInterval,
    string? SmallIcon = null, string? LargeIcon = null, bool CancelOnTap = false);

/// <summary>How strongly the device presents a channel's notifications.</summary>
public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>A channel that notifications are posted on; the device shows its name and description in its settings.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description,
    NotificationImportance Importance = NotificationImportance.Default, bool EnableLights = false);

public enum NotificationStatus
{
    /// <summary>Neither waiting nor shown: never sent, cancelled, or dismissed.</summary>
    Unknown,
    Scheduled,
    Delivered,
}

public interface ILocalNotifications
{
    /// <summary>Asks the player for permission to post notifications; the answer comes later.</summary>
    void RequestPermission();

    /// <summary>A permission request is waiting for the player's answer.</summary>
    bool IsPermissionPending { get; }

    void CreateChannel(NotificationChannel channel);
    void Schedule(LocalNotification notification);
    NotificationStatus GetStatus(int id);

    /// <summary>Cancels the notification, waiting or shown.</summary>
    void Cancel(int id);

    void CancelAll();
}

/// <summary>The publisher's analytics and consent SDK.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the SDK; the callback reports the end of its initialisation with two consent flags.</summary>
    void Initialize(Action<bool, bool> onInitialized);
    void GameStarted(string levelName);
    void GameFinished(bool completed, int score, string levelName);
    void CustomEvent(string name);
}

public interface IUrlOpener
{
    void Open(string url);
}
