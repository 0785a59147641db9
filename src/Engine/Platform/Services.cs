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

public interface IStoreReview
{
    void RequestReview();
}

/// <summary>A notification the device shows at <see cref="FireTime"/> (local wall-clock time), again every
/// <see cref="RepeatInterval"/> when one is given. The icons are resource names; null shows the app's own.</summary>
public sealed record LocalNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTime, TimeSpan? RepeatInterval,
    string? SmallIcon = null, string? LargeIcon = null);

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

    void CreateChannel(string channelId, string name, string description);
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
