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

public sealed class FakeStoreReview : IStoreReview
{
    public int Requests { get; private set; }
    public void RequestReview() => Requests++;
}

public sealed class FakeNotifications : ILocalNotifications
{
    public List<string> Channels { get; } = new();
    public List<LocalNotification> Scheduled { get; } = new();
    public List<int> Cancelled { get; } = new();
    public int CancelAllCalls { get; private set; }
    public void CreateChannel(string channelId, string name, string description) => Channels.Add(channelId);
    public void Schedule(LocalNotification notification) => Scheduled.Add(notification);
    public void Cancel(int id) => Cancelled.Add(id);
    public void CancelAll() => CancelAllCalls++;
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
