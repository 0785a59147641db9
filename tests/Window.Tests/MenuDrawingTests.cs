/*
 * Checks the main menu by reading pixels back from screenshots. The constructor redirects the data
 * home to a temporary folder, and each test then calls WriteSave before OpenAtMenu, because the
 * loader must find the save when it boots. OpenAtMenu returns a running window and the menu's root
 * canvas. The tests drive that canvas directly, let frames pass through Shoot, and measure the
 * result with Colours or their own pixel counts inside rectangles taken from the live UI. Dispose
 * puts the environment variable back and removes the folder.
 */
using Engine;
using Engine.Raylib.Drawing;
using Engine.Rendering;
using Engine.UI;
using Roadforge;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;
using Xunit;

namespace Window.Tests;

/// <summary>The real menu in a window, reached through the loader from a returning player's save. The shots are
/// kept in the test output's "screenshots" folder.</summary>
public sealed class MenuDrawingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test its own save folder.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "roadforge-menu-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read in a field initializer, which runs before the constructor body overwrites the variable.
    /// Null means it was not set, and restoring null in Dispose removes it again.
    /// </summary>
    readonly string? _dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public MenuDrawingTests()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_folder, "data"));
        Directory.CreateDirectory(Shots);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dataHome);
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A non-zero delta is stored beside the cash balance of 1250 as a pending change, which the
    /// flying cash test relies on. The folder and file name must match the path set in OpenAtMenu
    /// and the name SaveSystem uses.
    /// </summary>
    void WriteSave(float delta = 0)
    {
        var save = new SaveData
        {
            GameVersion = "0.1.0",
            Currencies = new() { [Currencies.Cash] = 1250, [Currencies.Hard] = 14, [Currencies.Trophy] = 240, [Currencies.Exp] = 30 },
            DeltaCurrencies = new() { [Currencies.Cash] = delta },
            PlayerData = new UserData { Nickname = "Player 4815162", AvatarIndex = 3 },
            TutorialsCompleted = new List<string> { AppStart.FIRST_FLOW_TUTORIAL_ID, "UpgradeCard", "StartGame" },
            PlayerItemCollectionsUnlocked = true,
            Cards = new() { ["muffler_0"] = new CardSaveData { Level = 1, PartsAmount = 3 }, ["spoiler_0"] = new CardSaveData { PartsAmount = 1 } },
        };
        save.AnalyticsData!.GamesPlayedCount = 2;
        var folder = Path.Combine(_folder, "data", "Roadforge");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, SaveSystem.FileName), SaveSystem.Serializer.ToBytes(save));
    }

    /// <summary>Boots the loader in a window and runs until the menu shows with its load screen lifted, checking every
    /// <paramref name="framesPerCheck"/> frames (1 to catch what happens the moment it lifts).</summary>
    TestWindow OpenAtMenu(int framesPerCheck, out MainMenuCanvas root)
    {
        GameContent.Load();
        // TestWindow sets a data folder of its own just before it runs this callback and boots the
        // scene just after, so the path set here is the one in force when the loader starts.
        var window = new TestWindow(() =>
        {
            Platform.PersistentDataPath = Path.Combine(_folder, "data", "Roadforge");
            GameScenes.RegisterAll();
        }, SceneSystem.LOADER_SCENE);
        MainMenuCanvas? found = null;
        // The limit counts frames, not checks: 2000 frames are 200 checks at 10 frames each, or
        // about 33 seconds of game time at the fixed 1/60 s step.
        for (int frames = 0; frames < 2000 && found is null; frames += framesPerCheck)
        {
            window.Host.Run(framesPerCheck);
            if (Scenes.ActiveName == SceneSystem.MAIN_MENU_SCENE && !LoadScreenManager.IsActive) found = UIManager.instance?.GetCanvas<MainMenuCanvas>();
        }
        // The assertion below throws on failure and the caller then never receives the window, so
        // it has to be disposed here first.
        if (found is null) window.Dispose();
        Assert.True(found is not null, $"still in {Scenes.ActiveName}, data at {Platform.PersistentDataPath}");
        root = found;
        return window;
    }

    /// <summary>
    /// Counts distinct exact colours on every third pixel each way, with the box clipped to the
    /// picture. The full 540 × 960 view gives 180 × 320 = 57,600 samples. Shading and smoothed
    /// edges add colours, so a low count means a flat or empty area.
    /// </summary>
    static int Colours(Texture shot, Rect box)
    {
        var colours = new HashSet<Color>();
        for (int y = (int)Math.Max(0, box.YMin); y < Math.Min(shot.Height, box.YMax); y += 3)
            for (int x = (int)Math.Max(0, box.XMin); x < Math.Min(shot.Width, box.XMax); x += 3)
                colours.Add(shot.GetPixel(x, y));
        return colours.Count;
    }

    static void Keep(Texture shot, string name) => ImageFiles.SavePng(shot, Path.Combine(Shots, name + ".png"));

    [WindowFact]
    public void The_menu_draws_its_battle_tab_its_cards_collection_and_its_arenas_window()
    {
        WriteSave();
        using var window = OpenAtMenu(framesPerCheck: 10, out var root);
        var full = new Rect(0, 0, 540, 960);

        var battle = window.Shoot(120);
        Keep(battle, "menu-battle");
        Assert.True(Colours(battle, full) > 80, "the battle tab is nearly flat");
        var play = UIGeometry.GetScreenRect((RectTransform)root._battleState!._playButton!.Transform, null);
        // Sampled at the button's horizontal middle, 30% of its height up from the bottom edge,
        // since picture rows run upwards like screen coordinates.
        var green = battle.GetPixel((int)play.Center.X, (int)(play.YMin + play.Height * 0.3f));
        Assert.True(green.G > green.R && green.G > green.B, $"the play button is not green: {green}");

        root._bottomBar!.SetState(root._bottomBar._itemsCollectionButton!);
        var cards = window.Shoot(30);
        Keep(cards, "menu-cards");
        var tab = UIManager.instance!.GetCanvas<CollectionState>()!;
        Assert.True(tab.IsActive);
        // First throws if every card is locked, so this step depends on the cards written by
        // WriteSave.
        var firstCard = tab.ItemCards.Values.First(c => !c.IsLocked);
        var cardBox = UIGeometry.GetScreenRect((RectTransform)firstCard.Transform, null);
        Assert.True(Colours(cards, cardBox) > 20, "the first card is not drawn");

        firstCard.ShowInfo();
        var popupShot = window.Shoot(30);
        Keep(popupShot, "menu-card-popup");
        var cardPopup = UIManager.instance!.GetCanvas<ItemCardUpgradePopup>()!;
        Assert.True(cardPopup._buyCostGroup!.ActiveInHierarchy, "the price is not offered");
        var price = cardPopup._buyButtonValue!;
        var priceBox = UIGeometry.GetScreenRect(price.RectTransform, null);
        // Only pixels with all three channels above 0.85 count, so a strongly coloured background
        // does not pass for the near-white digits of the price.
        int light = 0;
        for (int y = (int)priceBox.YMin; y < priceBox.YMax; y++)
            for (int x = (int)priceBox.XMin; x < priceBox.XMax; x++)
            {
                var p = popupShot.GetPixel(x, y);
                if (p.R > 0.85f && p.G > 0.85f && p.B > 0.85f) light++;
            }
        Assert.True(light > 150, $"{light} light pixels: the price '{price.Content}' is not drawn in {priceBox} (colour {price.Color}, active {price.SceneObject.ActiveInHierarchy}, size {price.RectTransform.Rect})");
        // The popup is closed and the bar returned to its main state before the arenas window
        // opens, so neither is left over it in the next shot.
        UIManager.instance.GetCanvas<ItemCardUpgradePopup>()!.Hide();
        root._bottomBar.SetMainState();
        root.ShowArenasWindow();
        var arenas = window.Shoot(30);
        Keep(arenas, "menu-arenas");
        var window3 = root.ArenasWindow!;
        Assert.True(window3.IsActive);
        var fill = UIGeometry.GetScreenRect(window3._fillerImage!, null);
        // The trophy bar's top edge is at the middle of the window.
        Assert.InRange(fill.YMax, 960 * 0.5f - 6, 960 * 0.5f + 6);
        Assert.True(Colours(arenas, full) > 60, "the arenas window is nearly flat");
    }
    [WindowFact]
    public void The_last_matchs_cash_flies_into_its_counter_in_sight_once_the_load_screen_has_lifted()
    {
        WriteSave(delta: 300);
        // Checking after every frame fixes the moment the load screen lifts. With 10 frames per
        // check the shot could come up to 9 frames later in the coins' flight.
        using var window = OpenAtMenu(framesPerCheck: 1, out var root);

        var shot = window.Shoot(20);
        Keep(shot, "menu-flying-cash");
        var flying = new List<Rect>();
        // Inactive images are left out, and the name ending selects the cash pieces among the loot
        // under this root.
        foreach (var image in root._battleState!._flyingLootRoot!.SceneObject.GetComponentsInChildren<Image>(includeInactive: false))
            if (image.SceneObject.Name.EndsWith(nameof(Currencies.Cash), StringComparison.Ordinal)) flying.Add(UIGeometry.GetScreenRect(image.RectTransform, null));
        Assert.NotEmpty(flying);
        // The coins spin, so some are edge-on: enough of them show their gold.
        int gold = 0;
        // Samples every second pixel of each coin's box, clipped to the picture. Where boxes
        // overlap a pixel is counted once per box, so the total is a measure of visible gold and
        // not an exact area.
        foreach (var box in flying)
            for (int y = (int)Math.Max(0, box.YMin); y < Math.Min(shot.Height, box.YMax); y += 2)
                for (int x = (int)Math.Max(0, box.XMin); x < Math.Min(shot.Width, box.XMax); x += 2)
                {
                    var p = shot.GetPixel(x, y);
                    if (p.R > 0.7f && p.G > 0.5f && p.B < 0.35f) gold++;
                }
        Assert.True(gold > 20, $"{flying.Count} coins in flight, {gold} gold pixels where they are");
    }
}
