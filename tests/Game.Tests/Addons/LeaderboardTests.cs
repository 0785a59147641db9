/*
 * Checks the drift of the users' scores over time, the popup that shows a climb, and the menu
 * screen that places the player among the users. The three share the save's UsersData, which a
 * test fills before it runs the changer or opens a popup or screen. The constructor puts a
 * settable clock into the static Platform.Clock, so elapsed time is chosen and not waited for.
 * Dispose fails a test that logged an exception, even when its own assertions held, and then puts
 * the system clock back.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.Addons;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.Addons;

public sealed class LeaderboardTests : IDisposable
{
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    static readonly DateTimeOffset Start = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);

    readonly GameTestHost _host = new();
    readonly FixedClock _clock = new(Start);

    public LeaderboardTests()
    {
        GameContent.Load();
        Platform.Clock = _clock;
        Save.PlayerData = new UserData { Nickname = "Player 1234567", AvatarIndex = 2 };
    }

    public void Dispose()
    {
        Assert.Empty(_host.Host.Log.Of(LogLevel.Exception));
        Platform.Clock = TimeProvider.System;
        _host.Dispose();
    }

    static SaveData Save => SaveSystem.Instance.Data;

    /// <summary>
    /// Names carry the index in the list, so U0 is the first score given. Callers pass scores from
    /// high to low, which lets a name double as the expected rank.
    /// </summary>
    static List<UserData> Users(params int[] scores) =>
        scores.Select((s, i) => new UserData { Nickname = "U" + i, LeaderboardValue = s }).ToList();

    /// <summary>n users 1000, 990, 980, ... (10 apart).</summary>
    static List<UserData> Ladder(int n, int top = 1000) => Users(Enumerable.Range(0, n).Select(i => top - 10 * i).ToArray());

    // ---- score drift -------------------------------------------------------------------------

    [Theory]
    [InlineData(7200, 0)]
    [InlineData(7201, 50)]
    [InlineData(3 * 7200 + 1, 150)]
    [InlineData(7 * 24 * 3600, 250)]
    public void Scores_drift_by_at_most_fifty_per_two_hours_and_five_periods_in_all(double seconds, int maxStep)
    {
        // A fixed seed makes the draws repeatable. Exactly 7200 seconds is not yet a period, 7201
        // is one (50), 21601 is three (150), and a week would be 84 but is capped at five (250).
        Rng.Seed(7);
        // The lowest score is 5000 - 990 = 4010, so a drop of 250 stays far from zero and the
        // reset of negative scores plays no part here.
        Save.UsersData = Ladder(100, top: 5000);
        // Keyed by user and not by position, because the changer leaves the list sorted by score
        // and users can trade places.
        var before = Save.UsersData.ToDictionary(u => u, u => u.LeaderboardValue);
        Save.UsersScoreUpdatedTimestamp = Start.UtcDateTime.ToBinary();
        _clock.Now = Start.AddSeconds(seconds);

        // With null the changer works on the current save, and with -1 it takes the elapsed time
        // from the saved stamp and the clock.
        new LeaderboardUsersScoreChanger().TryChangeScore(null, -1);

        var steps = Save.UsersData.Select(u => u.LeaderboardValue - before[u]).ToList();
        Assert.All(steps, step => Assert.InRange(step, -maxStep, maxStep));
        if (maxStep == 0)
        {
            // The stamp stays put when no period has passed, so short visits add up to a full
            // period in the end.
            Assert.Equal(Start.UtcDateTime.ToBinary(), Save.UsersScoreUpdatedTimestamp);
            return;
        }
        // A hundred draws reach well past the step of one period fewer.
        Assert.Contains(steps, step => Math.Abs(step) > maxStep - 50);
        // The stamp moves to the present and not to the end of the last whole period, so after
        // 7201 seconds the odd second is dropped.
        Assert.Equal(_clock.Now.UtcDateTime.ToBinary(), Save.UsersScoreUpdatedTimestamp);
        Assert.Equal(Save.UsersData.Select(u => u.LeaderboardValue).OrderDescending(), Save.UsersData.Select(u => u.LeaderboardValue));
    }

    [Fact]
    public void A_fresh_save_is_only_stamped_and_low_scores_never_go_below_zero()
    {
        Save.UsersData = Users(30, 20, 10, 0);
        // A stamp of 0 means no drift has been recorded yet. The first call must write the stamp
        // and leave the scores alone, or the time since zero would count as elapsed.
        Save.UsersScoreUpdatedTimestamp = 0;
        var changer = new LeaderboardUsersScoreChanger();
        changer.TryChangeScore(Save, -1);
        Assert.Equal(new[] { 30, 20, 10, 0 }, Save.UsersData.Select(u => u.LeaderboardValue));
        Assert.Equal(Start.UtcDateTime.ToBinary(), Save.UsersScoreUpdatedTimestamp);

        for (int seed = 0; seed < 20; seed++)
        {
            Rng.Seed(seed);
            // The elapsed seconds are passed in, so the clock can stand still. Each round starts
            // from the scores the round before left behind.
            changer.TryChangeScore(Save, 7 * 24 * 3600);
            Assert.All(Save.UsersData, u => Assert.True(u.LeaderboardValue >= 0));
        }
    }

    [Fact]
    public void A_score_that_would_fall_below_zero_is_reset_to_a_whole_number_up_to_the_reset_range()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            Rng.Seed(seed);
            // A new list for each seed, so each draw starts from 120.
            Save.UsersData = Users(120);
            // One period of at most 50 with a max of 500 per step: a 120 that falls below 0 comes back in [0, 100].
            new LeaderboardUsersScoreChanger { _addOrRemoveMaxValue = 500f }.TryChangeScore(Save, 7201);
            int score = Save.UsersData[0].LeaderboardValue;
            // The upper bound is 120 plus the largest rise of 500.
            Assert.InRange(score, 0, 620);
            seen.Add(score);
        }
        Assert.Contains(seen, s => s < 100);
    }

    // ---- results popup -----------------------------------------------------------------------

    LeaderboardPopup Popup(int minRows = 8)
    {
        var canvas = Tests.Screens.ScreensKit.Canvas();
        var popup = LeaderboardTemplates.Popup(canvas.Transform);
        popup._minVisibleElementsCount = minRows;
        popup.InitReferences();
        return popup;
    }

    [Theory]
    [InlineData(new[] { 200, 150, 120, 100, 80 }, 90, 130, 5, 3, true)]
    [InlineData(new[] { 200, 100 }, 90, 95, 3, 3, false)]
    [InlineData(new int[0], 0, 500, 1, 1, false)]
    [InlineData(new[] { 50, 40 }, 60, 70, 1, 1, false)]
    public void CanShow_takes_the_old_place_and_the_new_place_and_shows_only_a_climb(int[] scores, int oldScore, int newScore, int start, int target, bool shown)
    {
        // A place is one more than the number of users at or above the score. With 200, 150, 120,
        // 100, 80 an old score of 90 has four ahead and is place 5, and 130 has two ahead and is
        // place 3. From 90 to 95 against 200 and 100 the place stays 3, so nothing is shown.
        Save.UsersData = Users(scores);
        var popup = Popup();
        Assert.Equal(shown, popup.CanShow(oldScore, newScore));
        // Both places are filled in even when CanShow answers false.
        Assert.Equal((start, target), (popup.StartPlayerNumber, popup.TargetPlayerNumber));
    }

    [Theory]
    // 100 users 1000..10: old 500 is place 52, new 600 place 42; eleven users above the target, six below the start.
    [InlineData(100, 8, 500, 600, 37, 57, 21)]
    // Spare rows widen the window on both sides.
    [InlineData(100, 20, 500, 515, 42, 60, 20)]
    // Near the end of the list the window stops at the last user.
    [InlineData(10, 8, 15, 55, 1, 9, 9)]
    // Three users and a climb to the top: all three shown, the spare rows hidden.
    [InlineData(3, 8, 0, 1000, 0, 2, 8)]
    public void The_rows_show_a_window_of_users_around_the_climb_numbered_around_the_player(int users, int minRows, int oldScore, int newScore, int first, int last, int rows)
    {
        // A top of ten times the count makes the last user's score 10, whatever the number of
        // users.
        Save.UsersData = Ladder(users, top: users * 10);
        var popup = Popup(minRows);
        Assert.True(popup.CanShow(oldScore, newScore));
        Assert.Equal((first, last), popup.ShownUsers);
        // Rows can outnumber the users shown: the window 42 to 60 holds 19 users in 20 rows.
        Assert.Equal(rows, popup.Rows.Count);
        int T = popup.TargetPlayerNumber;
        for (int k = first; k <= last; k++)
        {
            var row = popup.Rows[k - first];
            Assert.True(row.SceneObject.ActiveSelf);
            // k counts from zero. Users ahead of the target keep k + 1, and the others move down
            // one to leave the player's number free. With T = 42, user 40 shows 41 and user 41
            // shows 43.
            Assert.Equal(k + 1 + (k + 1 >= T ? 1 : 0), row.BoardPositionNumber);
            Assert.Equal("U" + k, row.Nickname);
        }
        Assert.All(popup.Rows.Skip(last - first + 1), row => Assert.False(row.SceneObject.ActiveSelf));
        // The spacers sit just before the rows after the old and the new place.
        var content = popup._scrollUsersContent!;
        // The lookup gives null when nobody follows the old place. With three users and a start at
        // place 4 there is no row 5, and the helper then checks nothing.
        AssertJustBefore(content, popup.StartEmpty!, popup.GetUserElementWithNumber(popup.StartPlayerNumber + 1));
        AssertJustBefore(content, popup.TargetEmpty!, popup.GetUserElementWithNumber(T + 1));
    }

    static void AssertJustBefore(Transform content, Transform spacer, LeaderboardUserInfo? row)
    {
        if (row is null || !row.SceneObject.ActiveSelf) return;
        Assert.Same(content, spacer.Parent);
        // The two spacers can stand side by side, so the search walks past any further spacer to
        // the first real row.
        int index = spacer.SiblingIndex + 1;
        while (content.GetChild(index).SceneObject.Name.EndsWith("empty", StringComparison.Ordinal)) index++;
        Assert.Same(row.Transform, content.GetChild(index));
    }

    [Fact]
    public void The_climb_counts_the_player_up_to_the_new_place_and_score_then_shows_the_close_button()
    {
        Save.UsersData = Users(200, 150, 120, 100, 80);
        var popup = Popup();
        // CanShow also sets the places that Show then animates between, so it has to come first.
        Assert.True(popup.CanShow(90, 130));
        PopupResults? result = null;
        popup.SetResultCallback(r => result = r);
        popup.Show();
        var close = popup._closeButton!;
        Assert.False(close.SceneObject.ActiveSelf);
        // Three seconds are enough for the whole count to finish; the close button stays hidden
        // until then.
        _host.Host.RunFor(3f);
        Assert.True(close.SceneObject.ActiveSelf);
        Assert.Equal((3, 130), (popup._playerInfo!.BoardPositionNumber, popup._playerInfo.ScoreNumber));
        // The row says "You" although the save holds another nickname.
        Assert.Equal("You", popup._playerInfo.Nickname);
        // The click goes through the screen position, so a button that is covered or misplaced
        // would fail too.
        _host.Host.ClickAt(Engine.UI.UIGeometry.GetScreenCenter((Engine.UI.RectTransform)close.Transform));
        Assert.Equal(PopupResults.Closed, result);
    }

    // ---- menu leaderboard --------------------------------------------------------------------

    [Theory]
    [InlineData(950, 3)]
    [InlineData(850, 4)]
    [InlineData(550, 7)]
    [InlineData(450, 8)]
    [InlineData(1000, 3)]
    public void The_menu_places_the_player_among_the_users_with_continuous_numbers(float trophies, int place)
    {
        // The place follows from the users at or above the trophies: 950 has 1200 and 1000 ahead,
        // so 3. A tie goes to the user, so 1000 also gives 3.
        Save.UsersData = Users(1200, 1000, 900, 800, 700, 600, 500, 400, 300, 200, 100, 50);
        // Set before the canvas is enabled, because the place is read right after that.
        CashManager.Instance.SetCurrencyValue(Currencies.Trophy, trophies, false);
        var canvas = Tests.Screens.ScreensKit.Canvas();
        var screen = LeaderboardTemplates.GlobalCanvas(canvas.Transform, rows: 10);
        screen.EnableCanvas(true);
        Assert.Equal(place, screen.PlayerPlace);

        var pinned = screen._playerInfo!;
        var content = screen._scrollUsersContent!;
        // What the player reads from the top: the first three rows, then the scroll list in child order.
        var shown = screen._users.Take(3).Concat(Enumerable.Range(0, content.ChildCount)
                .Select(i => content.GetChild(i).SceneObject.GetComponent<LeaderboardUserInfo>()!))
            .Where(r => r.SceneObject.ActiveSelf).ToList();
        if (place >= screen._insertPlayerInfoToListContentFromNumber)
        {
            // From this number on the player's row is pinned outside the scroll list, so it is
            // added by hand and sorted in by its number before the numbering is checked.
            Assert.NotSame(content, pinned.Transform.Parent);
            shown.Add(pinned);
            shown = shown.OrderBy(r => r.BoardPositionNumber).ToList();
        }
        Assert.Equal(Enumerable.Range(1, shown.Count), shown.Select(r => r.BoardPositionNumber));
        var you = Assert.Single(shown, r => r.Nickname == "You");
        Assert.Equal(place, you.BoardPositionNumber);
        Assert.Equal((int)trophies, you.ScoreNumber);
        // Among the first three the player takes over one of the top rows, and the pinned row must
        // be hidden or the player would appear twice.
        Assert.Equal(place <= 3, !pinned.SceneObject.ActiveSelf);
        // Every user appears once, in order, as far as the rows reach.
        var names = shown.Where(r => r != you).Select(r => r.Nickname).ToList();
        Assert.Equal(Enumerable.Range(0, names.Count).Select(i => "U" + i), names);
    }

    [Fact]
    public void The_menu_with_fewer_users_than_rows_hides_the_rest()
    {
        // Two users ahead of a player with 0 trophies make three entries for the ten rows.
        Save.UsersData = Users(500, 400);
        CashManager.Instance.SetCurrencyValue(Currencies.Trophy, 0, false);
        var canvas = Tests.Screens.ScreensKit.Canvas();
        var screen = LeaderboardTemplates.GlobalCanvas(canvas.Transform, rows: 10);
        screen.EnableCanvas(true);
        Assert.Equal(3, screen.PlayerPlace);
        Assert.Equal(3, screen._users.Count(r => r.SceneObject.ActiveSelf));
        Assert.Equal("You", screen._users[2].Nickname);
    }
}
