using System.Globalization;

namespace Engine.Fakes;

// Recording stand-ins for tests.

public sealed class FakeHaptics : IHaptics
{
    public int Initialized { get; private set; }
    public List<HapticPreset> Played { get; } = new();
    public void Initialize() => Initialized++;
    public void Play(HapticPreset preset) => Played.Add(preset);
}

/// <summary>Counts the steps of the rating flow; each finishes at once with the error the test sets, unless
/// the test holds it to finish it later.</summary>
public sealed class FakeStoreReview : IStoreReview
{
    public int Requests { get; private set; }
    public int Launches { get; private set; }
    public StoreReviewError RequestError { get; set; }
    public StoreReviewError LaunchError { get; set; }

    /// <summary>Leaves the next steps unfinished; the test finishes them through <see cref="Held"/>.</summary>
    public bool HoldSteps { get; set; }
    public List<StoreReviewStep> Held { get; } = new();

    public StoreReviewStep RequestReviewFlow()
    {
        Requests++;
        return Step(RequestError, "review info");
    }

    public StoreReviewStep LaunchReviewFlow(object? reviewInfo)
    {
        Launches++;
        return Step(LaunchError, null);
    }

    StoreReviewStep Step(StoreReviewError error, object? reviewInfo)
    {
        if (!HoldSteps) return StoreReviewStep.Finished(error, reviewInfo);
        var step = new StoreReviewStep();
        Held.Add(step);
        return step;
    }
}

/// <summary>Records every call and keeps each id's status; the test decides when a notification is shown
/// and when the permission is answered.</summary>
public sealed class FakeNotifications : ILocalNotifications
{
    readonly Dictionary<int, NotificationStatus> _status = new();

    public int PermissionRequests { get; private set; }
    public bool IsPermissionPending { get; set; }
    public List<NotificationChannel> Channels { get; } = new();
    public List<LocalNotification> Scheduled { get; } = new();
    public List<int> Cancelled { get; } = new();
    public int CancelAllCalls { get; private set; }

    public void RequestPermission() => PermissionRequests++;
    public void CreateChannel(NotificationChannel channel) => Channels.Add(channel);

    public void Schedule(LocalNotification notification)
    {
        Scheduled.Add(notification);
        _status[notification.Id] = NotificationStatus.Scheduled;
    }

    /// <summary>The device shows the notification.</summary>
    public void Deliver(int id) => _status[id] = NotificationStatus.Delivered;

    public NotificationStatus GetStatus(int id) => _status.GetValueOrDefault(id);

    public void Cancel(int id)
    {
        Cancelled.Add(id);
        _status.Remove(id);
    }

    public void CancelAll()
    {
        CancelAllCalls++;
        _status.Clear();
    }
}

public sealed class FakeUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>Records every call; the test decides when initialisation finishes.</summary>
public sealed class FakeAnalyticsSdk : IAnalyticsSdk
{
    Action<bool, bool>? _pending;

    public List<string> Calls { get; } = new();

    /// <summary>When true, initialisation reports at once.</summary>
    public bool ReportAtOnce { get; set; } = true;

    public void Initialize(Action<bool, bool> onInitialized)
    {
        Calls.Add("Initialize");
        if (ReportAtOnce) onInitialized(true, true);
        else _pending = onInitialized;
    }

    public void FinishInitialization(bool a = true, bool b = true)
    {
        var p = _pending;
        _pending = null;
        p?.Invoke(a, b);
    }

    public void GameStarted(string levelName) => Calls.Add($"GameStarted:{levelName}");
    public void GameFinished(bool completed, int score, string levelName) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"GameFinished:{completed}:{score}:{levelName}"));
    public void CustomEvent(string name) => Calls.Add($"Custom:{name}");
}
