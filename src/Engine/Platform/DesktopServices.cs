/*
 * Provides the device services on a desktop: most calls only write a log line and report success,
 * while the URL opener really starts a program. Platform creates one of each as its default, and
 * the classes share no state. The notifications alone remember anything, namely the scheduled ids,
 * which their status query reads.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;

namespace Engine;

// Desktop stand-ins for phone services: they log what they would do.

public sealed class LoggingHaptics : IHaptics
{
    public void Initialize() => Logger.Info("Haptics: ready");
    public void Play(HapticPreset preset) => Logger.Info($"Haptics: {preset}");
}

public sealed class LoggingStoreReview : IStoreReview
{
    /// <summary>
    /// The returned step is already finished, so a caller waiting on it can go on at once.
    /// </summary>
    public StoreReviewStep RequestReviewFlow()
    {
        Logger.Info("Store review: requested");
        return StoreReviewStep.Finished(StoreReviewError.NoError);
    }

    public StoreReviewStep LaunchReviewFlow(object? reviewInfo) => StoreReviewStep.Finished(StoreReviewError.NoError);
}

/// <summary>Grants permission at once and never shows anything, so what it scheduled stays scheduled.</summary>
public sealed class LoggingNotifications : ILocalNotifications
{
    /// <summary>
    /// Scheduling an id twice keeps one entry. It leaves only by a cancel, even after its fire time
    /// has passed.
    /// </summary>
    readonly HashSet<int> _scheduled = new();

    public bool IsPermissionPending => false;
    public void RequestPermission() => Logger.Info("Notifications: permission granted");
    public void CreateChannel(NotificationChannel channel) => Logger.Info($"Notifications: channel {channel.Id}");

    public void Schedule(LocalNotification n)
    {
        _scheduled.Add(n.Id);
        // The invariant culture keeps the log text the same under any regional setting.
        Logger.Info(string.Create(CultureInfo.InvariantCulture, $"Notifications: #{n.Id} '{n.Title}' at {n.FireTime:O}"));
    }

    public NotificationStatus GetStatus(int id) => _scheduled.Contains(id) ? NotificationStatus.Scheduled : NotificationStatus.Unknown;

    /// <summary>
    /// Cancelling an id that was not scheduled changes nothing, but is still logged.
    /// </summary>
    public void Cancel(int id)
    {
        _scheduled.Remove(id);
        Logger.Info(string.Create(CultureInfo.InvariantCulture, $"Notifications: cancel #{id}"));
    }

    public void CancelAll()
    {
        _scheduled.Clear();
        Logger.Info("Notifications: cancel all");
    }
}

/// <summary>Opens the URL in the system's browser, and logs it.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        Logger.Info($"Open URL: {url}");
        try
        {
            // On Linux the URL is an argument to xdg-open. Elsewhere it is the file name itself,
            // which works only with UseShellExecute, as the shell then picks the handler.
            var start = OperatingSystem.IsLinux()
                ? new ProcessStartInfo("xdg-open", url)
                : new ProcessStartInfo(url) { UseShellExecute = true };
            // Disposing releases the process handle and does not close the browser. Start may
            // return null, which using accepts.
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A missing program or handler ends as a warning; exceptions of other types still
            // reach the caller.
            Logger.Warning($"Open URL failed: {ex.Message}");
        }
    }
}

/// <summary>Reports its initialisation on the next frame, then logs each event.</summary>
public sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    public void Initialize(Action<bool, bool> onInitialized)
    {
        Logger.Info("Analytics SDK: initialising");
        // Waiting a frame means the callback does not run inside Initialize, so the caller can
        // finish its own setup first.
        DelayedActions.NextFrame(() => onInitialized(true, true));
    }

    public void GameStarted(string levelName) => Logger.Info($"Analytics SDK: game started '{levelName}'");
    public void GameFinished(bool completed, int score, string levelName) =>
        Logger.Info(string.Create(CultureInfo.InvariantCulture, $"Analytics SDK: game finished '{levelName}' completed={completed} score={score}"));
    public void CustomEvent(string name) => Logger.Info($"Analytics SDK: event '{name}'");
}
