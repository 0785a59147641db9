/*
 * Assembles the main menu as one tree of UI objects and wires the fields of each view by hand.
 * Build runs from top to bottom: camera, input and container, then the tabs, header, bottom bar,
 * flying loot, popups, tap blocker and tutorials. Later siblings draw over earlier ones, so the
 * order of the calls also decides what covers what. The helpers return the component they made,
 * and Build stores it on MainMenuCanvas, BattleState or BottomBar or passes it to a later helper.
 * The loot templates sit in a static cache and outlast a single build.
 */
using System.Numerics;
using Engine;
using Engine.Art;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using UIText = Engine.UI.Text;

namespace Roadforge.SceneBuilders;

/// <summary>"MainMenu": the menu root with the battle tab, the cards collection and the leaderboard behind the
/// bottom bar, the header with the wallet, the arenas window, the menu popups and the tutorial hub.</summary>
internal static class MainMenuScene
{
    public const string SCREEN_NAME = "MainMenuCanvas";
    /// <summary>
    /// Serves as the button's text and as part of its object name, "Button Play", so a new label
    /// renames the object too.
    /// </summary>
    public const string PLAY_LABEL = "Play";

    /// <summary>Asset ids of the menu's two tutorials; a missing one is simply not run.</summary>
    public const string START_GAME_TUTORIAL = "Tutorial.StartGame";
    public const string CARDS_TUTORIAL = "Tutorial.Cards";

    /// <summary>Scene references the menu's tutorials can point at.</summary>
    public const string PLAY_BUTTON_REFERENCE = "PlayButton";
    /// <summary>
    /// Both reference names are keys of the tutorial manager's _sceneReferences, filled in
    /// Tutorials below. A tutorial has to use the same string to reach the object.
    /// </summary>
    public const string CARDS_TAB_REFERENCE = "CardsTabButton";

    /// <summary>
    /// The currency's name is appended to it, so Currencies.Cash gives a template named
    /// "FlyingLoot.Cash".
    /// </summary>
    public const string LOOT_TEMPLATE_PREFIX = "FlyingLoot.";

    /// <summary>
    /// Size of the bottom bar in canvas units. The play button and the toast take their height
    /// above the screen's bottom from Bar.Y, so a taller bar lifts them with it.
    /// </summary>
    static readonly Vector2 Bar = new(1080f, 230f);

    /// <summary>
    /// Filled by LootTemplate on the first request for a currency; no code in this class removes an
    /// entry, so a second build of the menu finds the templates ready.
    /// </summary>
    static readonly Dictionary<Currencies, Template> s_lootTemplates = new();

    /// <summary>
    /// Order matters beyond drawing. The bar needs the three finished tabs, the flying loot needs
    /// the icons returned by the header, and the unlock popup and the tutorials need the cards
    /// button that the bar hands out.
    /// </summary>
    public static void Build(Scene scene)
    {
        var library = GameContent.Library;
        var camera = SceneParts.MainCamera(new Vector3(0, 4, -8), new Vector3(0, 0.5f, 0), new Color(0.2f, 0.3f, 0.45f));
        SceneParts.Sun();
        new SceneObject("InputUpdater").AddComponent<InputUpdater>();
        var setup = new SceneObject("SceneSetupper");
        setup.AddComponent<Roadforge.GameCore.SceneSetupper>();
        var container = SceneObject.CreateUI("SceneUIContainer", setup.Transform).AddComponent<SceneUIContainer>();

        var screen = SceneParts.Canvas(SCREEN_NAME, container.Transform);
        var rootRect = (RectTransform)screen.Transform;
        var root = screen.AddComponent<MainMenuCanvas>();
        container._canvasToActivate = root;
        Background(rootRect);

        var levels = library.Get<GlobalLevelsSettingsSO>("GlobalLevelsSettings");
        var equipment = library.Get<GlobalEquipmentSettingsSO>(ItemsContent.GLOBAL_EQUIPMENT_SETTINGS);

        // Tabs first, so everything else draws over them.
        var battle = BattleTab(rootRect, levels, library.Get<MenuLootAnimationSettingsSO>(ItemsContent.MENU_LOOT_ANIMATION_SETTINGS), camera);
        // The holder is made ahead of the cards tab because the tab takes the finished popup as an
        // argument. For now it lies under the cards and leaderboard tabs; SetAsLastSibling lifts
        // it once the header and the bar exist.
        var cardsPopupHolder = ScreensUI.Stretched("Popups", rootRect);
        var cardPopup = CollectionViews.Popup(cardsPopupHolder, equipment);
        var cards = CollectionViews.Tab(rootRect, equipment, cardPopup);
        var leaders = LeaderboardTemplates.GlobalCanvas(rootRect);

        var counters = Header(rootRect, root);
        var bottomBar = BottomBarView(rootRect, root, battle, cards, leaders, out var cardsButton, out var cardsIcon, out var attention);
        root._attentionSystem._topAttentionObjects.Add(attention);
        // The card popup covers the header and the bar.
        cardsPopupHolder.SetAsLastSibling();

        // Made after the card popup's holder was moved to the end, so the arenas window draws over
        // that popup as well.
        var arenas = ArenasViews.Window(rootRect, levels);
        // BattleTab has just set _arenaIcon and turned on its RaycastTarget; adding the Button
        // here makes the arena picture itself open the arenas window.
        battle._arenaIcon!.SceneObject.AddComponent<Button>().Clicked.Add(battle.OpenArenasWindow);

        // The flying loot moves over the tabs and the header, into the counters.
        var fly = ScreensUI.Stretched("FlyingLoot", rootRect);
        battle._flyingLootRoot = fly;
        foreach (var (currency, target) in counters)
        {
            // A marker without size, 180 units above the centre. The currencies start from the
            // same point and part on the way, because each entry has its own target icon in the
            // header.
            var spawn = ScreensUI.Rect(currency + " spawn", rootRect, ScreensUI.Center, new Vector2(0f, 180f), Vector2.Zero);
            battle._flyingLootsData[currency] = new FlyingLootData { Prefab = LootTemplate(currency), Count = 10, SpawnPoint = spawn, TargetPoint = target };
        }

        root._battleState = battle;
        root._bottomBar = bottomBar;
        root._arenasWindow = arenas;
        // This popup and the views after it become later siblings of the flying loot, so they
        // cover it along with the tabs, the header and the bar.
        root._newArenaPopup = NewArenaPopupView(rootRect, levels);
        root._newLevelPopup = LevelUpPopupView(rootRect, library.Get<PlayerXpConfigSO>(ItemsContent.PLAYER_XP_CONFIG));
        root._buttomBarFeatureUnlocked = UnlockPopupView(rootRect, cards, cardsButton, cardsIcon);
        root._settingsPopup = SettingsPopupView(rootRect);
        bottomBar._tipPopup = ScreensUI.Toast(rootRect, "Toast", ScreensUI.Bottom, new Vector2(0f, Bar.Y + 120f));
        root._usersScoreChanger = library.Get<LeaderboardUsersScoreChanger>(AddonsContent.LEADERBOARD_SCORE_DRIFT);
        // A tutorial the library does not hold ends up as null in its field, so whoever reads
        // these two fields must treat them as optional.
        root._startGameTutorial = library.TryGet<Tutorial>(START_GAME_TUTORIAL, out var start) ? start : null;
        root._upgradeItemTutorial = library.TryGet<Tutorial>(CARDS_TUTORIAL, out var cardsTutorial) ? cardsTutorial : null;

        var blocker = ScreensUI.Stretched("Block raycasts", rootRect);
        // Fully transparent yet still hit by raycasts: while active it swallows taps without being
        // seen. Being added after the popups, it covers them too. It starts inactive, and the root
        // gets the object to switch it.
        blocker.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        blocker.SceneObject.SetActive(false);
        root._imageBlockRaycasts = blocker.SceneObject;

        // Comes last so that the tutorial tools lie over everything built before, the tap blocker
        // included.
        Tutorials(rootRect, library, battle, cardsButton);
    }

    static void Background(RectTransform parent)
    {
        // The gradient is drawn into a small 8 by 256 texture and stretched over the canvas
        // instead of being made at screen size. It is the first child, hence behind all the rest,
        // and takes no raycasts.
        var image = ScreensUI.Stretched("Background", parent).SceneObject.AddComponent<Image>();
        image.Sprite = SpriteArt.Whole(TextureArt.LinearGradient(8, 256, Color.FromHex("#2F6FD1"), Color.FromHex("#8ED6F5")));
        image.RaycastTarget = false;
    }

    static BattleState BattleTab(RectTransform parent, GlobalLevelsSettingsSO levels, MenuLootAnimationSettingsSO loot, Camera camera)
    {
        var rect = ScreensUI.Stretched("BattleState", parent);
        // Switched off before BattleState is added, so the component cannot wake until its
        // settings, camera and widgets are set. The tab is returned still inactive; the bottom bar
        // receives it as the state behind the battle button.
        rect.SceneObject.SetActive(false);
        var tab = rect.SceneObject.AddComponent<BattleState>();
        tab._globalLevelsSettings = levels;
        tab._lootAnimations = loot;
        tab._sceneCamera = camera;
        var plate = ScreensUI.Panel(rect, "Arena plate", ScreensUI.Center, new Vector2(0f, 120f), new Vector2(820f, 900f), ScreensArt.PanelDark, 48f);
        ScreensUI.Label(plate.RectTransform, "Caption", "Arena", ScreensUI.Top, new Vector2(0f, -80f), new Vector2(700f, 80f), 52, new Color(1f, 1f, 1f, 0.7f));
        tab._arenaIcon = ScreensUI.Icon(plate.RectTransform, "Arena icon", null, ScreensUI.Center, new Vector2(0f, 40f), 560f);
        tab._arenaIcon.RaycastTarget = true;
        tab._arenaName = ScreensUI.Label(plate.RectTransform, "Arena name", "", ScreensUI.Bottom, new Vector2(0f, 110f), new Vector2(760f, 110f), 88, Color.White);
        // The offset is 230 + 190 = 420 from the bottom. With a height of 200 the button spans 320
        // to 520, which leaves 90 units free above the bar's top edge at 230.
        tab._playButton = ScreensUI.Button(rect, "Button " + PLAY_LABEL, PLAY_LABEL, ScreensUI.Bottom, new Vector2(0f, Bar.Y + 190f), new Vector2(640f, 200f),
            ScreensArt.Go, fontSize: 96);
        return tab;
    }

    /// <summary>The header: the player card, the wallet counters and the settings button; returns each counter's icon
    /// as the flying loot's target.</summary>
    static List<(Currencies, Transform)> Header(RectTransform parent, MainMenuCanvas root)
    {
        var list = new List<(Currencies, Transform)>();
        var header = ScreensUI.Rect("Header", parent, ScreensUI.Top, new Vector2(0f, -150f), new Vector2(1080f, 300f));
        root._playerInfoBar = PlayerCard(header);
        // The counters are centred at -330, 0 and 330. Each is 290 wide, so 40 units stay free
        // between neighbours. A fourth one would land at 660, beyond the header's half width of
        // 540.
        float x = -330f;
        foreach (var currency in new[] { Currencies.Cash, Currencies.Hard, Currencies.Trophy })
        {
            var counter = ScreensUI.CashCounter(header, currency + " counter", currency, ScreensUI.Center, new Vector2(x, -70f), 290f);
            list.Add((currency, counter._icon!.Transform));
            x += 330f;
        }
        root._settingsOpenButton = ScreensUI.Button(header, "Settings", "", ScreensUI.TopRight, new Vector2(-100f, -80f), new Vector2(130f, 130f), ScreensArt.Secondary);
        ScreensUI.Icon(root._settingsOpenButton.Transform, "Gear", MenuArt.Icon(IconKind.Wrench, Color.White), ScreensUI.Center, new Vector2(0f, 6f), 84f);
        return list;
    }

    static PlayerInfoBar PlayerCard(RectTransform header)
    {
        var size = new Vector2(760f, 140f);
        // Positions refer to a rect's centre, so half the width is added to the margin: 40 + 380 =
        // 420. The card then runs from 40 to 800 and stays clear of the settings button, whose
        // left edge lies at 1080 - 100 - 65 = 915.
        var card = ScreensUI.Panel(header, "Player", ScreensUI.TopLeft, new Vector2(40f + size.X / 2f, -80f), size, ScreensArt.PanelDark, 44f).RectTransform;
        var bar = card.SceneObject.AddComponent<PlayerInfoBar>();
        // Anchor at the middle of the card's left edge. The x values below count from that edge to
        // each child's centre: the nickname at 390 with a width of 440 begins at 170, right of the
        // avatar frame, which ends at 140.
        var left = new Vector2(0f, 0.5f);
        var frame = ScreensUI.Panel(card, "Avatar frame", left, new Vector2(80f, 0f), new Vector2(120f, 120f), Color.White, 30f);
        bar._avatar = ScreensUI.Icon(frame.RectTransform, "Avatar", null, ScreensUI.Center, Vector2.Zero, 104f);
        bar._nicknameText = ScreensUI.Label(card, "Nickname", "", left, new Vector2(390f, 28f), new Vector2(440f, 60f), 44, Color.White, TextAlign.MiddleLeft);
        var star = ScreensUI.Icon(card, "Level star", MenuArt.Icon(IconKind.Star), left, new Vector2(200f, -26f), 84f);
        bar._levelText = ScreensUI.Label(star.RectTransform, "Level", "1", ScreensUI.Center, new Vector2(0f, -2f), new Vector2(84f, 60f), 36, ScreensArt.TextDark);
        bar._levelFormat = "{0}";
        var track = ScreensUI.Rect("Experience", card, left, new Vector2(460f, -28f), new Vector2(480f, 44f));
        var back = track.SceneObject.AddComponent<Image>();
        back.Sprite = ScreensArt.BarTrack(track.SizeDelta);
        back.RaycastTarget = false;
        // 468 by 32 inside the 480 by 44 track leaves a rim of 6 units on every side; resize the
        // two together, and the sprite below with them.
        var fill = ScreensUI.Rect("Fill", track, ScreensUI.Center, Vector2.Zero, new Vector2(468f, 32f)).SceneObject.AddComponent<Image>();
        fill.Sprite = ScreensArt.Bar(new Vector2(468f, 32f), Color.FromHex("#5BA8FF"));
        // A filled image shows a part of its sprite, so progress is drawn by the fill amount and
        // the rect keeps its size and its rounded shape.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        bar._expFillerImage = fill;
        bar._experienceText = ScreensUI.Label(track, "Amount", "0/0", ScreensUI.Center, new Vector2(0f, 1f), new Vector2(460f, 40f), 30, Color.White);
        return bar;
    }

    static LevelUpPopup LevelUpPopupView(RectTransform parent, PlayerXpConfigSO xp)
    {
        var rect = ScreensUI.Stretched("LevelUpPopup", parent);
        var obj = rect.SceneObject;
        // The popup builders here follow one pattern: the object goes inactive before its
        // components are added, so nothing wakes while fields such as _xpConfig and _popupButtons
        // are still unset, and it is returned inactive.
        obj.SetActive(false);
        obj.AddComponent<CanvasGroupAlphaTransition>();
        var popup = obj.AddComponent<LevelUpPopup>();
        popup._showOnTopOtherUIElements = true;
        popup._xpConfig = xp;
        ScreensUI.Backdrop(rect);
        // Made before the panel and so drawn behind it. Centred at 330 with a size of 700 it
        // reaches up to 680, while the panel ends at 520, which lets the shine stand out above.
        var fx = ScreensUI.Icon(rect, "Shine", MenuArt.Icon(IconKind.Star, Color.FromHex("#FFE9A0")), ScreensUI.Center, new Vector2(0f, 330f), 700f);
        fx.Color = fx.Color.WithAlpha(0.35f);
        fx.SceneObject.AddComponent<Spinner>().EulersPerSecond = new Vector3(0f, 0f, 30f);
        popup._fxRenderHolder = fx.SceneObject;
        ScreensUI.Panel(rect, "Panel", ScreensUI.Center, new Vector2(0f, 0f), new Vector2(860f, 1040f), ScreensArt.PanelDark, 48f);
        ScreensUI.Label(rect, "Title", "Level up!", ScreensUI.Center, new Vector2(0f, 400f), new Vector2(800f, 120f), 96, ScreensArt.Win);
        var star = ScreensUI.Icon(rect, "Star", MenuArt.Icon(IconKind.Star), ScreensUI.Center, new Vector2(0f, 170f), 300f);
        popup._targetFXPlay = star.SceneObject;
        popup._levelText = ScreensUI.Label(star.RectTransform, "Level", "2", ScreensUI.Center, new Vector2(0f, -8f), new Vector2(200f, 140f), 110, ScreensArt.TextDark);
        ScreensUI.Label(rect, "Reward title", "Reward", ScreensUI.Center, new Vector2(0f, -60f), new Vector2(600f, 80f), 52, new Color(1f, 1f, 1f, 0.75f));
        // The image is not handed to the popup, so its currency is settled here: the first
        // currency of the first level reward. Cash is used when there is no reward entry or the
        // entry lists no currency.
        ScreensUI.Icon(rect, "Reward icon", GameContent.CurrenciesSettings.GetCurrencyIconByType(xp.LevelRewards.FirstOrDefault()?.Currencies.FirstOrDefault()?.Type ?? Currencies.Cash),
            ScreensUI.Center, new Vector2(-110f, -160f), 100f);
        var value = ScreensUI.Label(rect, "Reward", "0", ScreensUI.Center, new Vector2(60f, -160f), new Vector2(260f, 100f), 80, Color.White, TextAlign.MiddleLeft);
        // The popup receives this updater and not the label, so the reward amount goes through it
        // and changes over 0.8 instead of being written straight into the text.
        var updater = value.SceneObject.AddComponent<TextValueUpdater>();
        updater._updateTextStrategy = TextValueUpdater.UpdateTextStrategies.Value1k1m1b;
        updater.ValueFormat = "0";
        updater._changeDuration = 0.8f;
        popup._rewardValue = updater;
        var button = ScreensUI.Button(rect, "Continue", "Continue", ScreensUI.Center, new Vector2(0f, -390f), new Vector2(520f, 160f), ScreensArt.Go, fontSize: 68);
        popup._continueBtn = button;
        // The same button is registered twice, as _continueBtn and as a popup button. Its result
        // is Accepted, whereas the other popups built here report Closed.
        popup._popupButtons = [new PopupButton { ClickResult = PopupResults.Accepted, ButtonReferece = button }];
        return popup;
    }

    /// <summary>
    /// Besides the bar it hands out three pieces made inside: the cards button and its icon for the
    /// unlock popup and the tutorials, and the attention mark for the root's attention system.
    /// </summary>
    static BottomBar BottomBarView(RectTransform parent, MainMenuCanvas root, BattleState battle, CollectionState cards, LeaderboardGlobalCanvas leaders,
        out BottomBarButton cardsButton, out Image cardsIcon, out SceneObject attention)
    {
        var rect = ScreensUI.Rect("BottomBar", parent, ScreensUI.Bottom, new Vector2(0f, Bar.Y / 2f), Bar);
        var back = rect.SceneObject.AddComponent<Image>();
        back.Sprite = ScreensArt.Panel(Bar, ScreensArt.PanelDark, 40f);
        var layout = rect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The padding leaves 1040 by 190 units inside the bar, and 190 is the height the tab faces
        // are drawn for. Four equally flexible children with three gaps of 12 share 1004 units,
        // about 251 each.
        layout.Padding = new Padding(20f, 20f, 16f, 24f);
        layout.Spacing = 12f;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ForceExpandHeight = true;
        var bar = rect.SceneObject.AddComponent<BottomBar>();
        bar._mainCanvas = root;
        var battleButton = Tab(rect, "Battle", IconKind.Bolt, out _);
        cardsButton = Tab(rect, "Cards", IconKind.Badge, out cardsIcon);
        var closed = ScreensUI.Rect("Cards closed", rect, ScreensUI.Center, Vector2.Zero, new Vector2(200f, 190f));
        // The same flexible width as a tab, so the locked face takes the same share of the bar
        // when it is shown in place of the cards button.
        closed.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
        var closedBack = closed.SceneObject.AddComponent<Image>();
        closedBack.Sprite = ScreensArt.Button(new Vector2(240f, 190f), ScreensArt.Disabled, 30f);
        ScreensUI.Icon(closed, "Lock", MenuArt.Icon(IconKind.Lock), ScreensUI.Center, new Vector2(0f, 14f), 100f);
        // Keeps the locked face next to the cards button, so the order of the tabs holds whichever
        // of the two is visible.
        closed.SetSiblingIndex(cardsButton.Transform.SiblingIndex + 1);
        var leadersButton = Tab(rect, "Leaders", IconKind.Trophy, out _);
        var shopButton = Tab(rect, "Shop", IconKind.Gem, out _);
        // Links each button to the view it opens. The cards entry also names the locked face as
        // its ClosedButton; the battle and leaders entries have none.
        bar._buttonStates[battleButton] = new ButtonState { State = battle };
        bar._buttonStates[cardsButton] = new ButtonState { State = cards, ClosedButton = closed.SceneObject };
        bar._buttonStates[leadersButton] = new ButtonState { State = leaders };
        _ = shopButton;
        // The battle button fills two roles, the tab selected at first and the bar's main state.
        // To open the menu on another tab, consider both fields.
        bar._selectedButton = battleButton;
        bar._mainState = battleButton;
        bar._itemsCollectionButton = cardsButton;

        // A child of the cards button, so it moves and hides with it. AttentionMark sits on this
        // outer object and points at the badge below it, so hiding the badge does not put the
        // component's own object to sleep.
        var markObj = ScreensUI.Rect("Cards attention", cardsButton.Transform, ScreensUI.TopRight, new Vector2(-30f, -26f), new Vector2(52f, 52f)).SceneObject;
        var badge = MenuArt.Badge(markObj.Transform, "Badge", ScreensUI.Center, Vector2.Zero, 52f);
        var mark = markObj.AddComponent<AttentionMark>();
        mark._mark = badge.SceneObject;
        mark._attentionTargetGO = cards.SceneObject;
        attention = markObj;
        return bar;
    }

    static BottomBarButton Tab(RectTransform bar, string label, IconKind icon, out Image iconImage)
    {
        // Sets the proportions of the face sprite; the rect's final size comes from the bar's
        // layout group, which controls the width and height of its children.
        var size = new Vector2(240f, 190f);
        var rect = ScreensUI.Rect(label + " tab", bar, ScreensUI.Center, Vector2.Zero, size);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.FlexibleWidth = 1f;
        element.FlexibleHeight = 1f;
        var background = rect.SceneObject.AddComponent<Image>();
        background.Sprite = ScreensArt.Button(size, Color.White, 30f);
        // Equal to _unselectedColor below. A tab is built in its unselected look, with the label's
        // alpha at 0, so change the two colours together.
        background.Color = Color.FromHex("#46527A");
        var vibro = rect.SceneObject.AddComponent<VibroBtn>();
        vibro.TargetGraphic = background;
        vibro.UseClickSound = true;
        vibro.ClickSound = GameContent.Library.Get<SoundAudioClip>(GameSounds.SoundId(GameSounds.CLICK));
        iconImage = ScreensUI.Icon(rect, "Icon", MenuArt.Icon(icon), ScreensUI.Center, new Vector2(0f, 14f), 100f);
        var text = ScreensUI.Label(rect, "Label", label, ScreensUI.Bottom, new Vector2(0f, 34f), new Vector2(230f, 50f), 34, Color.White);
        text.Color = text.Color.WithAlpha(0f);
        var button = rect.SceneObject.AddComponent<BottomBarButton>();
        button._iconTransform = iconImage.RectTransform;
        button._text = text;
        button._background = background;
        button._selectedColor = Color.FromHex("#F5A623");
        button._unselectedColor = Color.FromHex("#46527A");
        button._selectSize = new Vector2(1.5f, 1f);
        button._selectScale = 1.2f;
        button._selectHeight = 16f;
        return button;
    }

    static NewArenaPopup NewArenaPopupView(RectTransform parent, GlobalLevelsSettingsSO levels)
    {
        var rect = ScreensUI.Stretched("NewArenaPopup", parent);
        var obj = rect.SceneObject;
        obj.SetActive(false);
        obj.AddComponent<CanvasGroupAlphaTransition>();
        var popup = obj.AddComponent<NewArenaPopup>();
        popup._showOnTopOtherUIElements = true;
        // The contents sit in a child with a canvas group of their own, apart from the raycast
        // block. Fading the body therefore leaves the block, its sibling, untouched.
        var body = ScreensUI.Stretched("Body", rect);
        popup._canvasGroup = body.SceneObject.AddComponent<CanvasGroup>();
        ScreensUI.Backdrop(body);
        ScreensUI.Panel(body, "Panel", ScreensUI.Center, new Vector2(0f, 40f), new Vector2(900f, 1200f), ScreensArt.PanelDark, 48f);
        ScreensUI.Label(body, "Title", "New arena!", ScreensUI.Center, new Vector2(0f, 520f), new Vector2(860f, 120f), 96, ScreensArt.Win);
        popup._arenaPanel = ArenasViews.BigPanel(body, new Vector2(0f, 60f), out var icon);
        popup._arenaIcon = icon;
        var close = ScreensUI.Button(body, "Continue", "Continue", ScreensUI.Center, new Vector2(0f, -450f), new Vector2(520f, 160f), ScreensArt.Go, fontSize: 68);
        popup._popupButtons = [new PopupButton { ClickResult = PopupResults.Closed, ButtonReferece = close }];
        // Added after the body, so while it is active it also catches taps meant for the Continue
        // button. It starts inactive and the popup holds it.
        var block = ScreensUI.Stretched("Raycast block", rect);
        block.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        block.SceneObject.SetActive(false);
        popup._raycastBlock = block.SceneObject;
        _ = levels;
        return popup;
    }

    static ButtomBarUnlockedFeaturePopup UnlockPopupView(RectTransform parent, CollectionState cards, BottomBarButton cardsButton, Image cardsIcon)
    {
        var rect = ScreensUI.Stretched("UnlockedFeaturePopup", parent);
        var obj = rect.SceneObject;
        obj.SetActive(false);
        obj.AddComponent<CanvasGroupAlphaTransition>();
        var popup = obj.AddComponent<ButtomBarUnlockedFeaturePopup>();
        popup._showOnTopOtherUIElements = true;
        ScreensUI.Backdrop(rect);
        ScreensUI.Panel(rect, "Panel", ScreensUI.Center, new Vector2(0f, 40f), new Vector2(860f, 980f), ScreensArt.PanelDark, 48f);
        ScreensUI.Label(rect, "Title", "New feature!", ScreensUI.Center, new Vector2(0f, 410f), new Vector2(800f, 120f), 88, ScreensArt.Win);
        // Repeats the size, corner radius and selected colour of a bottom bar tab, so the picture
        // looks like the button it stands for. Keep it in step with Tab when the look of the tabs
        // changes.
        var picture = ScreensUI.Rect("Tab picture", rect, ScreensUI.Center, new Vector2(0f, 110f), new Vector2(240f, 190f));
        var face = picture.SceneObject.AddComponent<Image>();
        face.Sprite = ScreensArt.Button(new Vector2(240f, 190f), Color.FromHex("#F5A623"), 30f);
        face.RaycastTarget = false;
        popup._animationButton = picture;
        popup._animationButtonIcon = ScreensUI.Icon(picture, "Icon", null, ScreensUI.Center, new Vector2(0f, 14f), 100f);
        popup._unlockText = ScreensUI.Label(rect, "Text", "", ScreensUI.Center, new Vector2(0f, -140f), new Vector2(760f, 200f), 56, Color.White);
        popup._buttonCopyRootDest = (RectTransform)parent;
        var close = ScreensUI.Button(rect, "Great", "Great!", ScreensUI.Center, new Vector2(0f, -340f), new Vector2(480f, 160f), ScreensArt.Go, fontSize: 68);
        popup._popupButtons = [new PopupButton { ClickResult = PopupResults.Closed, ButtonReferece = close }];
        // One entry for each tab that can be announced. The end rect and icon belong to the live
        // button in the bar, so the bar has to be built before this popup. Another lockable tab
        // needs an entry of its own.
        popup._bottomBarUnlocks =
        [
            new BottomBarUnlockButtonInfo
            {
                UnlockedText = "The cards are open: upgrade your items for cash and card parts!",
                ButtonEndRect = (RectTransform)cardsButton.Transform,
                ButtonEndIcon = cardsIcon,
                LinkedCanvas = cards,
            },
        ];
        return popup;
    }

    static SettingsPopup SettingsPopupView(RectTransform parent)
    {
        var rect = ScreensUI.Stretched("SettingsPopup", parent);
        var obj = rect.SceneObject;
        obj.SetActive(false);
        obj.AddComponent<CanvasGroupAlphaTransition>();
        var popup = obj.AddComponent<SettingsPopup>();
        popup._showOnTopOtherUIElements = true;
        ScreensUI.Backdrop(rect);
        ScreensUI.Panel(rect, "Panel", ScreensUI.Center, Vector2.Zero, new Vector2(820f, 760f), ScreensArt.PanelLight, 48f);
        ScreensUI.Label(rect, "Title", "Settings", ScreensUI.Center, new Vector2(0f, 270f), new Vector2(700f, 110f), 84, ScreensArt.TextDark);
        ScreensUI.Label(rect, "Vibration", "Vibration", ScreensUI.Center, new Vector2(-120f, 60f), new Vector2(420f, 90f), 56, ScreensArt.TextDark, TextAlign.MiddleLeft);
        var toggleRect = ScreensUI.Rect("Vibration toggle", rect, ScreensUI.Center, new Vector2(220f, 60f), new Vector2(200f, 110f));
        // Off while it is assembled, so ImageToggle cannot wake before both sprites are set. The
        // popup around it is inactive as well, so switching the toggle on again only restores its
        // own flag; it wakes when the popup is shown.
        toggleRect.SceneObject.SetActive(false);
        var image = toggleRect.SceneObject.AddComponent<Image>();
        toggleRect.SceneObject.AddComponent<VibroBtn>().TargetGraphic = image;
        var toggle = toggleRect.SceneObject.AddComponent<ImageToggle>();
        toggle._onSprite = ScreensArt.Button(new Vector2(200f, 110f), ScreensArt.Go, 40f);
        toggle._offSprite = ScreensArt.Button(new Vector2(200f, 110f), ScreensArt.Disabled, 40f);
        toggleRect.SceneObject.SetActive(true);
        popup._vibroToggle = toggle;
        popup._versionText = ScreensUI.Label(rect, "Version", "", ScreensUI.Center, new Vector2(0f, -90f), new Vector2(600f, 60f), 36, ScreensArt.TextDark, bold: false);
        var close = ScreensUI.Button(rect, "Close", "Close", ScreensUI.Center, new Vector2(0f, -250f), new Vector2(420f, 140f), ScreensArt.Danger, fontSize: 60);
        popup._popupButtons = [new PopupButton { ClickResult = PopupResults.Closed, ButtonReferece = close }];
        return popup;
    }

    static void Tutorials(RectTransform parent, Engine.Content.ContentLibrary library, BattleState battle, BottomBarButton cardsButton)
    {
        var tools = ScreensUI.Stretched("TutorialTools", parent);
        var blocker = ScreensUI.Stretched("Tutorial blocker", tools);
        blocker.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        blocker.SceneObject.SetActive(false);
        var obj = new SceneObject("TutorialManager");
        // The manager stays off until its tutorials, tools root, blocker and references are filled
        // in. Activating it earlier would let it wake with empty collections.
        obj.SetActive(false);
        var manager = obj.AddComponent<TutorialManager>();
        // Takes in the library's whole set of tutorials, not just the two whose ids are named at
        // the top of this class.
        manager._tutorials.AddRange(library.All<Tutorial>());
        manager._toolsRoot = tools;
        manager._raycastBlockImage = blocker.SceneObject;
        // Without a play button the key is left out of the map altogether, rather than stored with
        // a null object.
        if (battle._playButton is not null) manager._sceneReferences[PLAY_BUTTON_REFERENCE] = battle._playButton.SceneObject;
        manager._sceneReferences[CARDS_TAB_REFERENCE] = cardsButton.SceneObject;
        obj.SetActive(true);
    }

    /// <summary>The flying object of a currency: its icon, made once per process.</summary>
    static Template LootTemplate(Currencies currency)
    {
        // A known currency returns the shared template. Otherwise one is made and stored below, so
        // repeated builds do not create a second template under the same name.
        if (s_lootTemplates.TryGetValue(currency, out var template)) return template;
        template = new Template(LOOT_TEMPLATE_PREFIX + currency, root =>
        {
            var rect = (RectTransform)root.Transform;
            rect.SetAnchors(ScreensUI.Center);
            rect.SizeDelta = new Vector2(88f, 88f);
            var image = root.AddComponent<Image>();
            image.Sprite = GameContent.CurrenciesSettings.GetCurrencyIconByType(currency);
            // Pieces in flight pass over the header and the tabs, and must not catch the taps
            // meant for those.
            image.RaycastTarget = false;
        }, ui: true);
        s_lootTemplates[currency] = template;
        return template;
    }
}
