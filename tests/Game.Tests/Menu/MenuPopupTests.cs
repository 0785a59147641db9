/*
 * Checks the level-up and settings popups on small canvases built by hand. xUnit creates the class
 * anew for each test case, so each case has its own host, and Dispose reads that host's log at the
 * end. Content is loaded before a test touches the cash manager or the save data, which are
 * reached through static instances. The popups are wired in a fixed order: inactive object,
 * component, fields, InitReferences, and only then Show.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Roadforge.Tests.Screens;
using Xunit;

namespace Roadforge.Tests.Menu;

public sealed class MenuPopupTests : IDisposable
{
    readonly GameTestHost _host = new();

    public void Dispose()
    {
        // Reads the log before the host goes away, so an exception that was logged rather than
        // thrown still fails the test.
        Assert.Empty(_host.Host.Log.Of(LogLevel.Exception));
        _host.Dispose();
    }

    static LevelUpPopup LevelUp(PlayerXpConfigSO config)
    {
        var canvas = ScreensKit.Canvas();
        var rect = Roadforge.Screens.ScreensUI.Stretched("LevelUp", canvas.Transform);
        // Stays inactive while the component is added and its fields are filled; the popup is
        // opened later by the test's own call to Show.
        rect.SceneObject.SetActive(false);
        var popup = rect.SceneObject.AddComponent<LevelUpPopup>();
        popup._xpConfig = config;
        popup._continueBtn = Roadforge.Screens.ScreensUI.Button(rect, "Continue", "Continue", Roadforge.Screens.ScreensUI.Center, System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(400f, 140f), ScreensArt.Go);
        var value = Roadforge.Screens.ScreensUI.Label(rect, "Reward", "", Roadforge.Screens.ScreensUI.Center, new System.Numerics.Vector2(0f, 200f),
            new System.Numerics.Vector2(300f, 100f), 60, Color.White);
        popup._rewardValue = value.SceneObject.AddComponent<TextValueUpdater>();
        // The reward test runs 0.7 s to get past this half second, so a longer count-up here needs
        // a longer run there.
        popup._rewardValue._changeDuration = 0.5f;
        popup.InitReferences();
        return popup;
    }

    /// <summary>
    /// Sends the rewards through the content loader, so they are parsed from JSON instead of being
    /// set in code. The argument is pasted in unquoted and must be a complete JSON array.
    /// </summary>
    static PlayerXpConfigSO Config(string rewards) => Engine.Content.ContentLibrary.FromTexts(new Engine.Content.ContentText("xp.json",
        "{ \"assets\": [ { \"id\": \"X\", \"type\": \"PlayerXpConfigSO\", \"XpAmountPerLevel\": [10, 20], \"LevelRewards\": " + rewards + " } ] }"))
        .Get<PlayerXpConfigSO>("X");

    /// <summary>
    /// True gives a list with one entry that holds no currencies, false an empty list. No frame
    /// runs after Show, so the button must already be active when Show returns.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_reward_or_no_rewards_pay_nothing_and_show_the_continue_button_at_once(bool emptyEntry)
    {
        GameContent.Load();
        float cash = CashManager.Instance.GetAmount(Currencies.Cash);
        var config = new PlayerXpConfigSO { XpAmountPerLevel = [10], LevelRewards = emptyEntry ? [new PlayerXpConfigSO.RewardPerLevel()] : [] };
        var popup = LevelUp(config);
        popup.Show(2, _ => { });
        Assert.True(popup._continueBtn!.SceneObject.ActiveSelf);
        Assert.Null(popup.PaidReward);
        Assert.Equal(cash, CashManager.Instance.GetAmount(Currencies.Cash));
    }

    /// <summary>
    /// Level 2 reads the first entry, and level 7 lies past the two entries, so it falls back to
    /// the last one, 250 cash. Of the first entry only the 100 cash is paid; the 5 Hard beside it
    /// must leave that balance unchanged.
    /// </summary>
    [Fact]
    public void A_reward_pays_its_first_cost_counts_up_then_shows_the_continue_button_and_levels_past_the_list_pay_its_last_entry()
    {
        GameContent.Load();
        var config = Config("[ { \"_currencies\": [ { \"Type\": \"Cash\", \"Value\": 100 }, { \"Type\": \"Hard\", \"Value\": 5 } ] }, { \"_currencies\": [ { \"Type\": \"Cash\", \"Value\": 250 } ] } ]");
        float cash = CashManager.Instance.GetAmount(Currencies.Cash);
        float hard = CashManager.Instance.GetAmount(Currencies.Hard);
        var popup = LevelUp(config);
        PopupResults? result = null;
        popup.Show(2, r => result = r);
        Assert.False(popup._continueBtn!.SceneObject.ActiveSelf);
        // The money arrives inside Show, before any frame of the count-up, so the balance does not
        // depend on the player waiting for the animation.
        Assert.Equal(cash + 100f, CashManager.Instance.GetAmount(Currencies.Cash));
        Assert.Equal(hard, CashManager.Instance.GetAmount(Currencies.Hard));
        _host.Host.RunFor(0.7f);
        Assert.True(popup._continueBtn.SceneObject.ActiveSelf);
        popup.OnPlayerAcceptClicked();
        Assert.Equal(PopupResults.Accepted, result);

        popup.Show(7, _ => { });
        Assert.Equal(250f, popup.PaidReward!.Value);
    }

    [Fact]
    public void The_settings_read_the_saved_haptics_flag_and_the_version_on_their_first_show_only()
    {
        GameContent.Load();
        var save = SaveSystem.Instance.Data;
        save.HapticEnabled = false;
        save.GameVersion = "1.2.3";
        var canvas = ScreensKit.Canvas();
        var rect = Roadforge.Screens.ScreensUI.Stretched("Settings", canvas.Transform);
        rect.SceneObject.SetActive(false);
        var popup = rect.SceneObject.AddComponent<SettingsPopup>();
        var toggleObj = Roadforge.Screens.ScreensUI.Rect("Toggle", rect, Roadforge.Screens.ScreensUI.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 100f)).SceneObject;
        toggleObj.AddComponent<Engine.UI.Image>();
        popup._vibroToggle = toggleObj.AddComponent<ImageToggle>();
        popup._versionText = Roadforge.Screens.ScreensUI.Label(rect, "Version", "", Roadforge.Screens.ScreensUI.Center, new System.Numerics.Vector2(0f, -200f),
            new System.Numerics.Vector2(300f, 60f), 36, Color.White);
        popup.InitReferences();
        popup.Show();
        Assert.False(popup._vibroToggle.IsOn);
        Assert.Equal("v1.2.3", popup._versionText.Content);

        // Changing the toggle writes straight to the save object, with no separate step to apply
        // it.
        popup._vibroToggle.IsOn = true;
        Assert.True(save.HapticEnabled);
        // The saved version changes while the popup is open, yet the label keeps v1.2.3 after Hide
        // and Show: the text is filled once, not at each opening.
        save.GameVersion = "9.9.9";
        popup.Hide();
        popup.Show();
        Assert.Equal("v1.2.3", popup._versionText.Content);
    }
}
