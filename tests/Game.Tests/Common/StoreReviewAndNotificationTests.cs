/*
 * Checks the store review flow and the local notifications against the test host's fake services.
 * The review tests control the result of the request and launch steps, or hold them open, and
 * count how often they are reached. The notification tests fix the clock and its time zone, let
 * the permission question wait, and compare what was scheduled or cancelled. Flows that wait need
 * a host step after their answer arrives before they go on.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.Common;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class StoreReviewAndNotificationTests : IDisposable
{
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// The instant is given in UTC and the zone carries the fixed offset of the test time, so
        /// local dates do not depend on the machine running the test.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("Test", now.Offset, "Test", "Test");
    }

    const string CHANNEL = "scheduled_Roadforge_notifications";

    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_review_is_asked_at_most_once_per_run_as_the_unsaved_flag_of_the_record_marks_it()
    {
        var save = SaveSystem.Instance.Data;
        Assert.True(InAppReviewManager.ShowInAppReviewOnce(ref save.SessionRateUsWas));
        // The first call set the flag through the reference, so this one returns false and sends
        // no second request.
        Assert.False(InAppReviewManager.ShowInAppReviewOnce(ref save.SessionRateUsWas));
        Assert.Equal(1, _host.Host.StoreReview.Requests);

        // The next run reads the record back from the file.
        SaveSystem.Instance.SaveData();
        SaveSystem.Instance.LoadData();
        var nextRun = SaveSystem.Instance.Data;
        // The flag is not kept in the file, so the reloaded record has it cleared and the review
        // may be asked for again.
        Assert.True(InAppReviewManager.ShowInAppReviewOnce(ref nextRun.SessionRateUsWas));
        Assert.Equal(2, _host.Host.StoreReview.Requests);
    }

    /// <summary>
    /// The request is made in all three rows, but the launch follows only a request without an
    /// error, hence 0 launches in the first row.
    /// </summary>
    [Theory]
    [InlineData(StoreReviewError.Unavailable, StoreReviewError.NoError, 0, "Failed to request In App Review, reason:Unavailable")]
    [InlineData(StoreReviewError.NoError, StoreReviewError.Declined, 1, "Failed to launch In App Review, reason:Declined")]
    [InlineData(StoreReviewError.NoError, StoreReviewError.NoError, 1, null)]
    public void A_failing_store_step_only_logs_and_ends_the_flow(StoreReviewError requestError, StoreReviewError launchError, int launches, string? error)
    {
        _host.Host.ExpectErrors();
        var store = _host.Host.StoreReview;
        store.RequestError = requestError;
        store.LaunchError = launchError;

        // No step follows: while steps are not held, the whole flow finishes inside this call.
        InAppReviewManager.ShowInAppReview();

        Assert.Equal((1, launches), (store.Requests, store.Launches));
        var errors = _host.Host.Log.Of(LogLevel.Error).Select(e => e.Message);
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, errors);
    }

    [Fact]
    public void The_review_returns_at_once_and_launches_only_once_the_store_prepared_it()
    {
        var store = _host.Host.StoreReview;
        // Leaves the store's steps open until the test finishes them: Held[0] is the request and
        // Held[1] the launch that follows it.
        store.HoldSteps = true;

        InAppReviewManager.ShowInAppReview();
        _host.Step(3);
        Assert.Equal((1, 0), (store.Requests, store.Launches));

        store.Held[0].Finish(StoreReviewError.NoError, "prepared");
        // The waiting flow picks up the result during a frame, so the launch is checked only after
        // this step.
        _host.Step();
        Assert.Equal(1, store.Launches);
        store.Held[1].Finish(StoreReviewError.NoError);
        _host.Step();
        Assert.Empty(_host.Host.Log.Of(LogLevel.Error));
    }

    /// <summary>
    /// The days are counted from the local date. 30 March 23:00 at -05:00 is already 31 March in
    /// UTC, yet the firing is on 1 April; 31 December 00:10 at +09:00 is still 30 December in UTC,
    /// yet it is on 2 January.
    /// </summary>
    [Theory]
    [InlineData("2025-03-30T23:00:00-05:00", "2025-04-01T12:30:00")]
    [InlineData("2025-12-31T00:10:00+09:00", "2026-01-02T12:30:00")]
    public void After_the_permission_answer_only_the_come_back_notification_is_scheduled_two_days_on_at_12_30_local_time(string now, string firstFiring)
    {
        Platform.Clock = new FixedClock(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        var service = _host.Host.Notifications;
        // Left from the last run: replaced, not doubled.
        NotificationManager.ScheduleNotification("Old", "Old", "", new DateTime(2020, 1, 1), 100);
        // Empties only the list of scheduled entries; the manager is still expected to cancel id
        // 100 before it schedules the new one.
        service.Scheduled.Clear();
        // Holds the flow at the permission question, so the check after three frames can show that
        // neither a channel nor a notification is made before the answer.
        service.IsPermissionPending = true;
        Rng.Seed(3);
        var gameDraws = Rng.Game.State;

        CoroutineHelper.Run(NotificationManager.Create());
        _host.Step(3);
        Assert.Equal((1, 0, 0), (service.PermissionRequests, service.Channels.Count, service.Scheduled.Count));
        service.IsPermissionPending = false;
        _host.Step();

        var channel = new NotificationChannel(CHANNEL, "Scheduled Notifications", "Notifications to remind the player about the game.",
            NotificationImportance.Default, EnableLights: true);
        Assert.Equal(new[] { channel }, service.Channels);
        Assert.Equal(channel, NotificationManager.Instance.ScheduledNotificationChannel);
        Assert.Equal(new[] { 100 }, service.Cancelled);
        var expected = new LocalNotification(100, CHANNEL, "Come back to game!", "We need you!",
            DateTime.Parse(firstFiring, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.FromDays(7), "small_icon", "large_icon", CancelOnTap: true);
        Assert.Equal(expected, service.Scheduled.Single());
        // Scheduling must not draw from the game's generator, or it would shift the random
        // sequence of play.
        Assert.Equal(gameDraws, Rng.Game.State);

        CoroutineHelper.Run(NotificationManager.Create());
        _host.Step();
        // A second run neither asks for permission again nor leaves two entries, since the entry
        // with the same id is replaced.
        Assert.Equal((1, 1), (service.PermissionRequests, service.Scheduled.Count));
    }

    /// <summary>
    /// In the Unknown row nothing was scheduled under id 5, so the cancel call must not reach the
    /// service.
    /// </summary>
    [Theory]
    [InlineData(NotificationStatus.Unknown, false)]
    [InlineData(NotificationStatus.Scheduled, true)]
    [InlineData(NotificationStatus.Delivered, true)]
    public void Cancelling_touches_only_a_waiting_or_shown_notification(NotificationStatus status, bool cancelled)
    {
        var service = _host.Host.Notifications;
        var time = new DateTime(2030, 5, 6, 7, 8, 0);
        if (status != NotificationStatus.Unknown)
        {
            NotificationManager.ScheduleNotification("Title", "Text", "Sub-title", time, 5);
            Assert.Equal(new LocalNotification(5, CHANNEL, "Title", "Text", time, null, "small_icon", "large_icon", CancelOnTap: true), service.Scheduled.Single());
        }
        // Moves the entry from waiting to shown, the other state in which a cancel has to go
        // through.
        if (status == NotificationStatus.Delivered) service.Deliver(5);

        NotificationManager.CancelNotification(5);
        Assert.Equal(cancelled ? new[] { 5 } : Array.Empty<int>(), service.Cancelled);
        Assert.Equal(NotificationStatus.Unknown, service.GetStatus(5));
    }

    [Fact]
    public void A_record_without_icons_leaves_the_notification_with_the_apps_own()
    {
        // Both icon names are filled in, but HasIcons is false and wins, so the sent notification
        // carries null for both.
        var data = new NotificationManager.NotificationData("Hi", "", "There", HasIcons: false, "a", "b");
        NotificationManager.ScheduleNotification(data, new DateTime(2030, 1, 1), 7);
        var sent = _host.Host.Notifications.Scheduled.Single();
        Assert.Equal(("Hi", "There", null, null, true), (sent.Title, sent.Text, sent.SmallIcon, sent.LargeIcon, sent.CancelOnTap));
    }
}
