/*
 * Boots the game from its loader scene in a test window, takes one match from the prepare screen
 * through the race to the results, and checks at each stop that chosen texts are visible in
 * screenshots. RunUntil steps frames until a stage is reached, AssertDrawn compares a shot with
 * the text against one without it, and Keep saves a picture to the temp folder. The stops depend
 * on their order, since each one is entered from the state the last one left. The constructor and
 * Dispose redirect the data folder for the test's lifetime and put the old settings back.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;
using Roadforge;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;
using UIText = Engine.UI.Text;

namespace Window.Tests;

/// <summary>The game scene's screens in a real window: the prepare screen, the race HUD and the results, each
/// with its texts drawn inside the rects the layout gives them.</summary>
public sealed class GameScreensDrawingTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-screens-" + Guid.NewGuid().ToString("N"));
    readonly string? _dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    /// <summary>
    /// Field initialisers run before the constructor's body, so this and _dataHome hold the values
    /// from before the test redirects anything.
    /// </summary>
    readonly string _dataPath = Platform.PersistentDataPath;

    public GameScreensDrawingTests() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_folder, "data"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dataHome);
        Platform.PersistentDataPath = _dataPath;
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so neither that nor a file still in use fails the test here.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    static UIManager UI => UIManager.instance!;

    static void RunUntil(TestWindow window, Func<bool> condition, int maxFrames = 1200)
    {
        // The condition is read before each frame, so no frame runs if it already holds. The
        // assert reads it once more after the loop, so it should be a plain query without side
        // effects.
        for (int i = 0; i < maxFrames && !condition(); i++) window.Host.Run(1);
        Assert.True(condition(), "the game did not get there in time");
    }

    /// <summary>The text's rect changes when the text is hidden: it is drawn there.</summary>
    static void AssertDrawn(TestWindow window, UIText text, string what)
    {
        // The two shots differ by the text's Enabled flag, but anything else that moves inside the
        // rect between them counts as changed too. Callers therefore let animations settle first,
        // and the race part stops game time.
        var shown = window.Shoot(1);
        text.Enabled = false;
        var hidden = window.Shoot(1);
        text.Enabled = true;
        var box = UIGeometry.GetScreenRect(text.RectTransform, null);
        int changed = 0;
        // The rect is clipped to the image, so a text laid out wholly off the screen yields no
        // pixels and fails. At least 21 changed pixels are needed to pass.
        for (int y = Math.Max(0, (int)box.YMin); y < Math.Min(shown.Height, (int)box.YMax); y++)
            for (int x = Math.Max(0, (int)box.XMin); x < Math.Min(shown.Width, (int)box.XMax); x++)
                if (shown.GetPixel(x, y) != hidden.GetPixel(x, y)) changed++;
        Assert.True(changed > 20, $"{what} ('{text.Content}'): only {changed} pixels of its rect {box} show it");
    }

    static void Keep(TestWindow window, string name) =>
        window.Host.SaveScreenshot(Path.Combine(Path.GetTempPath(), "roadforge-" + name + ".png"));

    [WindowFact]
    public void The_prepare_screen_the_race_hud_and_the_results_draw_their_texts_where_the_layout_puts_them()
    {
        using var window = new TestWindow(() =>
        {
            // The save and the log go to this test's own folder.
            Platform.PersistentDataPath = Path.Combine(_folder, "data", "Roadforge");
            Directory.CreateDirectory(Platform.PersistentDataPath);
            GameContent.Load();
            GameScenes.RegisterAll();
        }, SceneSystem.LOADER_SCENE);
        // The checks short-circuit: UI assumes a UIManager exists, so it is read only once the
        // game scene is active and the load screen has gone.
        RunUntil(window, () => Scenes.ActiveName == SceneSystem.GAME_SCENE && !LoadScreenManager.IsActive && UI.GetCanvas<PrepareRaceState>() is { IsActive: true });
        var game = UI.GetCanvas<GameCanvas>()!;
        var prepare = UI.GetCanvas<PrepareRaceState>()!;
        var match = LevelManager.instance!;
        window.Host.Run(40);

        // Prepare: the price, the Go label and the round timer.
        Keep(window, "prepare");
        var buy = prepare.BuyItemButton!;
        AssertDrawn(window, buy._costText!, "the buy price");
        AssertDrawn(window, ((PressableButton)prepare.GoBattleButton!)._label!, "the Go label");
        AssertDrawn(window, game.MainState!.TimerUI!._timerText!, "the round timer");

        // The item tooltip over the grid, as a tap on a piece opens it.
        var hub = UIPopupManager.instance!;
        var item = GameContent.Library.Get<EquipmentItemConfigSO>("Item.muffler.1");
        // Opened by a direct call with the item and the car, so no piece has to be bought or
        // tapped. The frames after it let the tooltip appear before its rect is measured.
        hub.TryShowItemInGameInfoPopup(match.Player.Inventory!.Transform.Position, item, match.Player.Car);
        window.Host.Run(20);
        Keep(window, "tooltip");
        var tooltip = hub._itemInfoTooltip!;
        AssertDrawn(window, tooltip.Panel!._itemName!, "the item's name");
        AssertDrawn(window, tooltip.Panel.ParameterRows[0]._value!, "the item's speed");
        tooltip.Hide();
        window.Host.Run(20);

        // Race: straight past the card choice and the countdown.
        match.PrepareStage.ProcessPlayerGoBattleClick();
        window.Host.Run(5);
        game.MainState.TimerUI.StopTimer(true);
        var race = UI.GetCanvas<RaceStateUI>()!;
        RunUntil(window, () => race.IsActive && match.CurrentStage == match.RaceStage, 900);
        window.Host.Run(40);
        // Frames still run at scale zero, but motion driven by scaled time stops, which keeps the
        // background behind the HUD texts the same in both shots of AssertDrawn.
        Time.Scale = 0f;
        // Raised by hand so the HUD is given a known place, 4, whatever the car's real position
        // is.
        RuntimeRaceInfo.OnCarPlaceChanged.Raise(match.Player.Car, 4);
        window.Host.Run(40);
        Keep(window, "race");
        AssertDrawn(window, race._playerPosition!, "the player's place");
        AssertDrawn(window, race._totalPositionsCount!, "the number of racers");
        AssertDrawn(window, race._pivotPositionsUI!.Elements[1]._nickname!, "a rival's nickname");
        AssertDrawn(window, race._pivotPositionsUI.Elements[0]._placeNumber!, "the player's standings place");
        // The scale is static state, so it goes back to 1 before the results are awaited.
        Time.Scale = 1f;

        // Results: the title, the place and a reward tile.
        GlobalEventsManager.GameOver(new GameOverEvent(GameOverType.Win));
        var results = game.GameOverState!;
        // Waits for the continue button because its label is among the texts checked below.
        RunUntil(window, () => results.ContinueShown, 900);
        window.Host.Run(30);
        Keep(window, "results");
        AssertDrawn(window, results._placeNumberText!, "the finishing place");
        AssertDrawn(window, results._arenaName!, "the arena name");
        AssertDrawn(window, results._dropLootPanel!.CashTiles[0]._value!, "a currency change");
        AssertDrawn(window, results._dropLootPanel.CardTiles[0]._cardName!, "a card's name");
        AssertDrawn(window, ((PressableButton)results._continueBtn!)._label!, "the continue label");
    }
}
