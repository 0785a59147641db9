using System.Collections;
using Engine;

namespace Roadforge.Common;

public enum NotificationsIds
{
    GameReturn1 = 100,
    GameReturn2 = 101,
}

/// <summary>Schedules the local notifications that call the player back to the game. Complete, but nothing in
/// the game starts it.</summary>
public sealed class NotificationManager
{
    /// <summary>The texts and icons of one notification.</summary>
    public readonly record struct NotificationData(string Title, string SubTitle, string Text, bool HasIcons, string SmallIcon, string LargeIcon);

    static NotificationManager? instance;

    readonly NotificationData[] _gameReturnNotifications =
    {
        new("Come back to game!", "", "We need you!", HasIcons: true, "small_icon", "large_icon"),
    };

    NotificationChannel? _scheduledNotificationChannel;

    NotificationManager()
    {
    }

    /// <summary>The one instance, made on first use.</summary>
    public static NotificationManager Instance => instance ??= new NotificationManager();

    /// <summary>Icon of the notifications built from a title and a text.</summary>
    public static string GameSmallIcon { get; set; } = "small_icon";

    public static string GameLargeIcon { get; set; } = "large_icon";

    /// <summary>The id of the channel every notification goes out on.</summary>
    public static string ScheduledChannelId => "scheduled_" + Platform.ProductName + "_notifications";

    /// <summary>The channel as registered by the last set-up; none before.</summary>
    public NotificationChannel? ScheduledNotificationChannel => _scheduledNotificationChannel;

    /// <summary>Makes the instance and runs its set-up to the end; nothing when it exists already.</summary>
    public static IEnumerator Create()
    {
        if (instance is not null) yield break;
        yield return Instance.Init();
    }

    public IEnumerator Init()
    {
        yield return RequestNotificationPermission();
        Android_CreateScheduledNotificationChannel();
        Android_UpdateGameReturnNotifications();
    }

    /// <summary>Waits for the player's answer, whatever it is.</summary>
    public static IEnumerator RequestNotificationPermission()
    {
        var service = Platform.Notifications;
        service.RequestPermission();
        while (service.IsPermissionPending) yield return null;
    }

    /// <summary>Shows <paramref name="text"/> at <paramref name="invokeTime"/>; the sub-title is not shown.</summary>
    public static void ScheduleNotification(string title, string text, string subTitle, DateTime invokeTime, int id) =>
        Platform.Notifications.Schedule(new LocalNotification(id, ScheduledChannelId, title, text, invokeTime, null, GameSmallIcon, GameLargeIcon, CancelOnTap: true));

    public static void ScheduleNotification(NotificationData data, DateTime invokeTime, int id) =>
        Platform.Notifications.Schedule(Android_SetupNotification(new LocalNotification(id, ScheduledChannelId, "", "", invokeTime, null, CancelOnTap: true), data));

    /// <summary>Cancels a waiting or shown notification; any other id is left alone.</summary>
    public static void CancelNotification(int id)
    {
        var service = Platform.Notifications;
        if (service.GetStatus(id) is NotificationStatus.Scheduled or NotificationStatus.Delivered) service.Cancel(id);
    }

    public void Android_CreateScheduledNotificationChannel()
    {
        _scheduledNotificationChannel = new NotificationChannel(ScheduledChannelId, "Scheduled Notifications",
            "Notifications to remind the player about the game.", NotificationImportance.Default, EnableLights: true);
        Platform.Notifications.CreateChannel(_scheduledNotificationChannel);
    }

    public void Android_UpdateGameReturnNotifications()
    {
        CancelNotification((int)NotificationsIds.GameReturn1);
        CancelNotification((int)NotificationsIds.GameReturn2);
        Android_SendScheduledNotification_GameReturn(2, 12, -1, 7);
    }

    /// <summary>The come-back notification <paramref name="waitDaysCount"/> days from today at
    /// <paramref name="fireHourFirst"/>:30 local time, repeating; a second one at <paramref name="fireHourSecond"/>:00
    /// the same day when that hour is positive.</summary>
    public void Android_SendScheduledNotification_GameReturn(int waitDaysCount, int fireHourFirst, int fireHourSecond, int repeatInterfalDays)
    {
        var day = Platform.Clock.GetLocalNow().Date.AddDays(waitDaysCount);
        var repeat = TimeSpan.FromDays(repeatInterfalDays);
        Send(NotificationsIds.GameReturn1, day.AddHours(fireHourFirst).AddMinutes(30));
        if (fireHourSecond > 0) Send(NotificationsIds.GameReturn2, day.AddHours(fireHourSecond));

        void Send(NotificationsIds id, DateTime fireTime)
        {
            var notification = new LocalNotification((int)id, ScheduledChannelId, "", "", DateTime.SpecifyKind(fireTime, DateTimeKind.Local), repeat, CancelOnTap: true);
            Platform.Notifications.Schedule(Android_SetupNotification(notification, PickGameReturnNotification()));
        }
    }

    /// <summary>The notification with the record's title and text, and its icons when it has them.</summary>
    public static LocalNotification Android_SetupNotification(LocalNotification notification, NotificationData data)
    {
        var setUp = notification with { Title = data.Title, Text = data.Text };
        return data.HasIcons ? setUp with { SmallIcon = data.SmallIcon, LargeIcon = data.LargeIcon } : setUp;
    }

    // Drawn from the engine's generator: the game's seeded one must not move with a notification.
    NotificationData PickGameReturnNotification() => _gameReturnNotifications[Rng.Engine.Range(0, _gameReturnNotifications.Length)];

    /// <summary>Forgets the instance, so the next engine run (a test) makes a fresh one.</summary>
    internal static void DeleteInstance() => instance = null;
}
