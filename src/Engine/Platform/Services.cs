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

public sealed record LocalNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTime, TimeSpan? RepeatInterval);

public interface ILocalNotifications
{
    void CreateChannel(string channelId, string name, string description);
    void Schedule(LocalNotification notification);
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
