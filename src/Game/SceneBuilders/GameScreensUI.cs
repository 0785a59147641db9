/*
 * Finishes the game scene's interface on top of the screens that GameSceneUI has built. Build
 * makes the root canvas, moves the main state into it and adds the results state, then fills in
 * what the popup hub, the floating text layer, the race HUD and the countdown still lack. Several
 * steps look first and leave existing parts alone, while others add or replace without looking, so
 * Build is meant to run once per scene. Widgets reach their components by direct field assignment.
 * Rows and floating texts are handed over as templates, from which copies are made later.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Roadforge.Addons;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using UIText = Engine.UI.Text;

namespace Roadforge.SceneBuilders;

/// <summary>The screens of the game scene around the match's own: the root game canvas with its results state,
/// the popups behind the hub, the floating texts, the race HUD's standings, progress bar and skill buttons, and
/// the countdown's lights. The game scene's builder calls <see cref="Build"/> once its screens exist.</summary>
internal static class GameScreensUI
{
    /// <summary>
    /// The three orders work together: popups at 18 cover the results at 15, which cover the
    /// tooltip at 12. They also lie above the canvases of GameSceneUI, which end at 6, so a change
    /// to one has to be checked against the rest.
    /// </summary>
    public const int POPUPS_SORT_ORDER = 18;
    public const int RESULTS_SORT_ORDER = 15;
    public const int TOOLTIP_SORT_ORDER = 12;
    public const string GAME_CANVAS = "GameCanvas";
    public const string RESULTS_WIN_TITLE = "Victory!";
    public const string RESULTS_LOSE_TITLE = "Defeat";
    public const string RESULTS_CONTINUE = "Continue";

    /// <summary>
    /// Looks up the settings of a floating text in the content library by id.
    /// </summary>
    static PopupTextSO Fly(string id) => GameContent.Library.Get<PopupTextSO>(id);

    public static GameCanvas Build(SceneUIContainer container, GameSceneUI.Screens screens)
    {
        var root = container.Transform;
        // The main state must exist by now, because GameRoot moves it under the new canvas instead
        // of creating one.
        var game = GameRoot(root, screens.Main);
        container._canvasToActivate = game;
        // Runs before the tooltip gets its camera below, because this call creates the tooltip
        // when the hub has none.
        CompletePopups(root, screens.Popups);
        // Inactive objects are searched too, since the layer may be hidden while the scene is
        // built. Without a layer, the floating texts and the tooltip's camera are left unset and
        // the rest is still built.
        if (container.SceneObject.GetComponentInChildren<UIPopupCanvas>(includeInactive: true) is { } layer)
        {
            CompleteFloatingTexts(layer);
            // The tooltip points at pieces that the inventory camera shows.
            if (screens.Popups._itemInfoTooltip is { } tooltip) tooltip._itemsCamera = layer._inventoryRenderCamera;
        }
        CompleteRaceHud(screens.Race);
        CompleteLights(screens.Start);
        return game;
    }

    /// <summary>The scene's first screen: the main state (shown first) and the results state over the HUD.</summary>
    static GameCanvas GameRoot(Transform container, MainState main)
    {
        var obj = SceneParts.Canvas(GAME_CANVAS, container, 0);
        var game = obj.AddComponent<GameCanvas>();
        // The local pose is kept and the rectangle is then stretched, so the main state fills its
        // new parent instead of keeping the layout it had as a canvas of its own.
        main.Transform.SetParent(obj.Transform, keepWorldPose: false);
        ((RectTransform)main.Transform).Stretch();
        game.MainState = main;
        // The main state is stored twice: as a state that can be reached and as the one to start
        // with.
        game._startState = main;
        game.GameOverState = Results(obj.Transform);
        return game;
    }
    /// <summary>The results state inside the game canvas: title, arena, place, the reward rows and the continue button.</summary>
    public static GameOverState Results(Transform gameCanvas)
    {
        var rect = ScreensUI.Stretched("GameOverState", gameCanvas);
        var obj = rect.SceneObject;
        // Deactivated before the components are added, so they are set up on a hidden object, and
        // the results stay hidden until the state is shown.
        obj.SetActive(false);
        // Over the race HUD and the round popups, under the leaderboard climb.
        var canvas = obj.AddComponent<Canvas>();
        // This canvas is nested in the game canvas, whose order is 0. Without the override its own
        // sort order would not apply, and the race HUD at 1 would cover the results.
        canvas.OverrideSorting = true;
        canvas.SortOrder = RESULTS_SORT_ORDER;
        // The nested canvas gets its own raycaster, so that the continue button on it can be
        // pressed.
        obj.AddComponent<CanvasRaycaster>();
        obj.AddComponent<CanvasGroupAlphaTransition>();
        var state = obj.AddComponent<GameOverState>();
        ScreensUI.Backdrop(rect);

        var glowHolder = ScreensUI.Rect("WinCameraHolder", rect, ScreensUI.Top, new Vector2(0f, -300f), new Vector2(900f));
        var glow = glowHolder.SceneObject.AddComponent<Image>();
        // The gradient runs from the win colour at 55% alpha to the same colour at zero alpha, so
        // the glow has no visible edge.
        glow.Sprite = Engine.Art.SpriteArt.Whole(Engine.Art.TextureArt.RadialGradient(256, ScreensArt.Win.WithAlpha(0.55f), ScreensArt.Win.WithAlpha(0f)));
        glow.RaycastTarget = false;
        // Hidden until a win is shown. The star below is a child of this holder, so it stays
        // hidden with it.
        glowHolder.SceneObject.SetActive(false);
        // Despite the field's name, the holder contains an image and the star; no camera is added
        // to it here.
        state._renderUICameraHolder = glowHolder.SceneObject;
        var fx = ScreensUI.Icon(glowHolder, "WinFX", Engine.Art.SpriteArt.Whole(Icons.Create(IconKind.Star, 256, ScreensArt.Win)), ScreensUI.Center, Vector2.Zero, 280f);
        state._winFX = fx.SceneObject;

        // The titles stand over the race picture: outlined, so a light sky does not swallow them.
        var win = ScreensUI.OutlinedLabel(rect, "Victory", RESULTS_WIN_TITLE, ScreensUI.Top, new Vector2(0f, -230f), new Vector2(1000f, 160f), 120, ScreensArt.Win);
        var lose = ScreensUI.OutlinedLabel(rect, "Defeat", RESULTS_LOSE_TITLE, ScreensUI.Top, new Vector2(0f, -230f), new Vector2(1000f, 160f), 120, Color.White);
        // The containers hold the label's parent, not the label, so that switching a title also
        // switches what OutlinedLabel placed around it.
        state._winContainers = [win.Transform.Parent!.SceneObject];
        state._loseContainers = [lose.Transform.Parent!.SceneObject];
        state._arenaName = ScreensUI.Label(rect, "Arena", "", ScreensUI.Top, new Vector2(0f, -360f), new Vector2(1000f, 80f), 56, Color.White);

        var place = ScreensUI.Panel(rect, "Place", ScreensUI.Top, new Vector2(0f, -580f), new Vector2(420f, 300f), ScreensArt.PanelDark, 40f);
        state._placeTitleText = ScreensUI.Label(place.Transform, "Title", "Place", ScreensUI.Top, new Vector2(0f, -50f), new Vector2(380f, 70f), 56, Color.White);
        state._placeNumberText = ScreensUI.Label(place.Transform, "Number", "", ScreensUI.Center, new Vector2(0f, -34f), new Vector2(380f, 190f), 130, Color.White);

        var panel = obj.AddComponent<DropLootPanel>();
        // Templates, not finished tiles: the panel gets one for cash and one for cards, together
        // with the row where each kind belongs. Each row is as high as its tile.
        panel._cashDropPrefab = ResultsUI.CashTile;
        panel._cardDropPrefab = ResultsUI.CardTile;
        panel._cashDropTransformParent = Row(rect, "Currencies", -880f, ResultsUI.CashTileSize.Y);
        panel._cardsDropTransformParent = Row(rect, "Cards", -1260f, ResultsUI.CardTileSize.Y);
        state._dropLootPanel = panel;

        var button = ScreensUI.Button(rect, "Continue", RESULTS_CONTINUE, ScreensUI.Bottom, new Vector2(0f, 200f), new Vector2(560f, 170f), ScreensArt.Go, fontSize: 68);
        // The button starts hidden, so the player cannot leave the results until something
        // activates it.
        button.SceneObject.SetActive(false);
        state._continueBtn = button;
        return state;
    }

    /// <summary>
    /// Makes a centred row for a number of tiles not known in advance. The parent anchor is the top
    /// edge, so a more negative y puts the row lower.
    /// </summary>
    static RectTransform Row(RectTransform parent, string name, float y, float height)
    {
        var row = ScreensUI.Rect(name, parent, ScreensUI.Top, new Vector2(0f, y), new Vector2(1040f, height));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24f;
        layout.ChildAlignment = Alignment.MiddleCenter;
        // Control and forced expansion are both off, so tiles keep the size they bring and gather
        // in the middle with 24 between them. Turned on, they would be stretched to fill the 1040
        // width.
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        layout.ForceExpandWidth = false;
        layout.ForceExpandHeight = false;
        return row;
    }

    // ---- popups ----------------------------------------------------------------------------

    /// <summary>Adds to the match's hub the round outcome, the leaderboard climb, the card offer and the item tooltip
    /// (those it lacks), and lets the round reward show its bonus colour.</summary>
    static void CompletePopups(Transform container, UIPopupManager hub)
    {
        // One canvas carries the outcome, the leaderboard and the card offer, so these three share
        // a sort order.
        var canvas = SceneParts.Canvas("GamePopups", container, POPUPS_SORT_ORDER);
        if (hub._roundRewardPopup is { } reward)
        {
            // Rich text lets colour tags inside the amount take effect; without it the tags would
            // appear as plain characters.
            if (reward._roundRewardText._text is { } text) text.RichText = true;
            reward._currenciesSettings = GameContent.CurrenciesSettings;
        }
        // These two are created without a look at the hub, so a second call would add them to the
        // list again. The card offer and the tooltip below are created when their field is null.
        hub._roundWinLosePopup = RoundWinLose(canvas.Transform);
        hub._leaderboardPopup = LeaderboardTemplates.Popup(canvas.Transform);
        hub._popups.Add(hub._roundWinLosePopup);
        hub._popups.Add(hub._leaderboardPopup);
        if (hub._cardUpgradePopup is null)
        {
            hub._cardUpgradePopup = InventorySceneParts.CardOffer(canvas.Transform);
            hub._popups.Add(hub._cardUpgradePopup);
        }
        if (hub._itemInfoTooltip is null)
        {
            // The tooltip goes directly under the container with its own sort order, not on the
            // popup canvas, so it stays below the results and the other popups.
            hub._itemInfoTooltip = ItemInfoUI.ToolTip(container, "ItemInfoToolTip", TOOLTIP_SORT_ORDER);
            hub._itemInfoTooltip.SceneObject.SetActive(false);
            hub._popups.Add(hub._itemInfoTooltip);
        }
    }

    static RoundWinLosePopup RoundWinLose(Transform canvas)
    {
        var rect = ScreensUI.Stretched("RoundWinLosePopup", canvas);
        var obj = rect.SceneObject;
        // Hidden before the component is added, as in Results, so the popup does not appear while
        // it is being put together.
        obj.SetActive(false);
        obj.AddComponent<CanvasGroupAlphaTransition>();
        var popup = obj.AddComponent<RoundWinLosePopup>();
        var panel = ScreensUI.Panel(rect, "Panel", ScreensUI.Center, new Vector2(0f, 420f), new Vector2(720f, 260f), ScreensArt.PanelDark, 40f).Transform;
        popup._round = ScreensUI.Label(panel, "Round", "", ScreensUI.Top, new Vector2(0f, -60f), new Vector2(660f, 80f), 60, Color.White);
        // The text is moved right of the centre to leave room for the heart icon on the left.
        popup._info = ScreensUI.Label(panel, "Info", "", ScreensUI.Center, new Vector2(40f, -40f), new Vector2(540f, 80f), 52, ScreensArt.Win);
        // The icon has no sprite yet. The popup is given the grey heart for a lost life below,
        // drawn once here instead of at each showing.
        popup._roundOverIcon = ScreensUI.Icon(panel, "Heart", null, ScreensUI.Center, new Vector2(-270f, -40f), 90f);
        popup._lostHeartSprite = Engine.Art.SpriteArt.Whole(Icons.Create(IconKind.Heart, 96, ScreensArt.Disabled));
        return popup;
    }

    // ---- floating texts --------------------------------------------------------------------

    /// <summary>The damage, crit, heal, avoid and merge texts beside the match's gain texts.</summary>
    static void CompleteFloatingTexts(UIPopupCanvas layer)
    {
        // Five of the texts share these motion settings and differ in colour, size and wording;
        // the merge text has its own.
        var hit = Fly(ScreensContent.DAMAGE_TEXT);
        // Each ??= keeps a template that the layer already has and does not build the new one in
        // that case.
        layer._damagePopupTextPrefab ??= FloatingText("DamageText", hit, Color.White, 54);
        layer._critDamagePopupTextPrefab ??= FloatingText("CritDamageText", hit, ScreensArt.Danger, 70);
        // The wording is fixed here and for "MISS" below. The number texts start empty and get
        // their value when shown.
        layer._critTextPopupTextPrefab ??= FloatingText("CritText", hit, ScreensArt.Secondary, 48, "CRIT!");
        layer._avoidPopupTextPrefab ??= FloatingText("AvoidText", hit, Color.FromHex("#9FD3FF"), 48, "MISS");
        layer._healPopupTextPrefab ??= FloatingText("HealText", hit, Color.FromHex("#7CF29A"), 54);
        layer._mergeItemLevelPopup ??= FloatingText("MergeText", Fly(ScreensContent.MERGE_TEXT), ScreensArt.Win, 60);
    }

    /// <summary>
    /// Describes one kind of floating text. The colour, size and settings are captured by the
    /// callback, so the values passed here are the ones used whenever it runs.
    /// </summary>
    static Template FloatingText(string name, PopupTextSO fly, Color color, int fontSize, string text = "") =>
        new(name, root =>
        {
            var rect = (RectTransform)root.Transform;
            // Both anchors sit in the parent's lower left corner, so the anchored position is a
            // plain offset from there and does not shift with the parent's size.
            rect.SetAnchors(Vector2.Zero);
            // The height follows the font: size 54 gives a box of 84 and a label of 74.
            rect.SizeDelta = new Vector2(320f, fontSize + 30f);
            var group = root.AddComponent<CanvasGroup>();
            // Floating texts pass over buttons and the touch pad, so they must let touches
            // through.
            group.BlocksRaycasts = false;
            var popup = root.AddComponent<PopupText>();
            popup._settings = fly;
            popup._canvasGroup = group;
            var label = ScreensUI.Label(rect, "Text", text, ScreensUI.Center, Vector2.Zero, new Vector2(300f, fontSize + 20f), fontSize, color);
            // A value wider than the label's 300 runs past its edges instead of breaking into a
            // second line.
            label.HorizontalOverflow = HorizontalOverflow.Overflow;
            popup._text = label;
        }, ui: true);

    // ---- race HUD --------------------------------------------------------------------------

    static void CompleteRaceHud(RaceStateUI race)
    {
        var canvas = race.Transform;
        // Replaces whatever standings the state had, with no check for existing ones. The user
        // config goes along for the rows.
        race._pivotPositionsUI = Standings(canvas, GameContent.Library.Get<UsersConfigSO>(GameContent.USERS_CONFIG));
        // Between the place panel (top left) and the speed buttons (top right).
        race._raceProgressBar = RaceHudUI.ProgressBar(canvas, "Race progress", ScreensUI.Top, new Vector2(90f, -110f), 470f);
        // The place and the total read as one "3/6" side by side.
        if (race._playerPosition is { } place) place.RectTransform.AnchoredPosition = new Vector2(-62f, 4f);
        if (race._totalPositionsCount is { } total) total.RectTransform.AnchoredPosition = new Vector2(88f, -10f);
        // Every skill kind needs its button; the match's own row may already bring some.
        var kinds = new[] { ActiveSkillTypes.Nitro, ActiveSkillTypes.Gun, ActiveSkillTypes.Bomb, ActiveSkillTypes.Oil };
        // Counts the buttons added, not the kinds visited, so kinds that are skipped leave no
        // hole. If Gun and Oil were missing, Gun would stand at y = 560 and Oil at 750.
        int added = 0;
        foreach (var kind in kinds)
        {
            // GameSceneUI's row brings these same four kinds, so after its Build this loop adds
            // nothing.
            if (race._activeSkillButtons.ContainsKey(kind)) continue;
            race._activeSkillButtons[kind] = SkillButton(canvas, kind, new Vector2(-110f, 560f + 190f * added++));
        }
    }

    /// <summary>
    /// Makes a button with the same layers as the row in GameSceneUI: the icon, a reload sweep over
    /// it and a highlight around it. The order of creation is the order of drawing, so the reload
    /// shade darkens the icon.
    /// </summary>
    static ActiveSkillButton SkillButton(Transform canvas, ActiveSkillTypes kind, Vector2 position)
    {
        var size = new Vector2(170f);
        var button = ScreensUI.Button(canvas, "Skill " + kind, "", ScreensUI.BottomRight, position, size, ScreensArt.PanelDark);
        var content = ScreensUI.Rect("Content", (RectTransform)button.Transform, ScreensUI.Center, new Vector2(0f, 6f), size);
        ScreensUI.Icon(content, "Icon", SkillArt.Icon(kind), ScreensUI.Center, Vector2.Zero, 120f);
        var reload = ScreensUI.Rect("Reload", content, ScreensUI.Center, Vector2.Zero, size - new Vector2(20f)).SceneObject.AddComponent<Image>();
        reload.Sprite = Engine.Art.SpriteArt.Whole(Engine.Art.TextureArt.Circle(128, Color.White));
        reload.Color = new Color(0f, 0f, 0f, 0.55f);
        reload.Type = ImageType.Filled;
        reload.FillMethod = FillMethod.Radial360;
        // The overlays cover the button and must leave touches to it.
        reload.RaycastTarget = false;
        var effect = ScreensUI.Rect("Effect", content, ScreensUI.Center, Vector2.Zero, size + new Vector2(20f)).SceneObject.AddComponent<Image>();
        effect.Sprite = Engine.Art.SpriteArt.Whole(Engine.Art.TextureArt.Ring(128, 10f, ScreensArt.Win));
        effect.RaycastTarget = false;
        var skill = button.SceneObject.AddComponent<ActiveSkillButton>();
        skill.Configure(GameContent.Library.Get<ActiveSkillSO>(SkillId(kind)), reload, effect, content, HapticPreset.LightImpact);
        // A button made here starts hidden, because a car may not carry this skill; whoever
        // assigns the skill has to activate it.
        button.SceneObject.SetActive(false);
        return skill;
    }

    /// <summary>
    /// Nitro gives "Skill.nitro.0", the form of the ids in GameSceneUI's table, so the enum names
    /// and the content ids must stay in step. Invariant lowering keeps the result the same under
    /// every system language.
    /// </summary>
    static string SkillId(ActiveSkillTypes kind) => "Skill." + kind.ToString().ToLowerInvariant() + ".0";

    /// <summary>
    /// Shared by the row and the column that holds it, so both change together. Static fields are
    /// set in the order they are written, so this one has its value before the template below is
    /// created.
    /// </summary>
    public static readonly Vector2 StandingsRowSize = new(480f, 96f);

    /// <summary>One standings row: place badge or number, avatar, nickname and a health bar.</summary>
    public static readonly Template StandingsRow = new("StandingsRow", BuildStandingsRow, ui: true);

    static void BuildStandingsRow(SceneObject root)
    {
        var rect = (RectTransform)root.Transform;
        // Anchor and pivot are both the upper left corner, so a row's position is the offset of
        // its own corner and rows lower in the list have a more negative y.
        rect.SetAnchors(new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = StandingsRowSize;
        var back = root.AddComponent<Image>();
        back.Sprite = ScreensArt.Panel(StandingsRowSize, ScreensArt.PanelDark.WithAlpha(0.85f), 30f, 3f);
        back.RaycastTarget = false;
        var row = root.AddComponent<PilotPositionElement>();
        row._settings = GameContent.Library.Get<PilotPositionsUISO>(ScreensContent.PILOT_POSITIONS);
        // The row's widgets are anchored to the middle of its left edge: x counts from the left
        // side and y from the centre line.
        row._placeBackground = ScreensUI.Icon(rect, "Badge", null, new Vector2(0f, 0.5f), new Vector2(52f, 2f), 76f);
        // The badge has no sprite yet and is switched off, so that an empty image is not drawn
        // behind the place number.
        row._placeBackground.Enabled = false;
        row._placeNumber = ScreensUI.Label(rect, "Place", "", new Vector2(0f, 0.5f), new Vector2(52f, 2f), new Vector2(80f, 80f), 52, Color.White);
        row._avatar = ScreensUI.Icon(rect, "Avatar", null, new Vector2(0f, 0.5f), new Vector2(140f, 2f), 76f);
        row._nickname = ScreensUI.FitInBox(ScreensUI.Label(rect, "Nickname", "You", new Vector2(0f, 0.5f), new Vector2(320f, 18f), new Vector2(290f, 46f), 32,
            Color.White, TextAlign.MiddleLeft));
        // A long name shrinks on its one line rather than breaking over the health bar.
        row._nickname.HorizontalOverflow = Engine.Text.HorizontalOverflow.Overflow;
        // The bar has the same x and width as the nickname above it, so the two line up.
        var bar = ScreensUI.Rect("Health", rect, new Vector2(0f, 0.5f), new Vector2(320f, -22f), new Vector2(290f, 22f));
        var track = bar.SceneObject.AddComponent<Image>();
        track.Sprite = ScreensArt.BarTrack(bar.SizeDelta);
        track.RaycastTarget = false;
        // Both fills are 6 smaller than the track and centred, which leaves a rim of 3 on each
        // side. The white one is created first and so lies behind the coloured one, where it can
        // show the health just lost.
        var trailing = ScreensUI.Rect("Trailing", bar, ScreensUI.Center, Vector2.Zero, bar.SizeDelta - new Vector2(6f)).SceneObject.AddComponent<Image>();
        trailing.Sprite = ScreensArt.Bar(bar.SizeDelta - new Vector2(6f), Color.White);
        trailing.Type = ImageType.Filled;
        trailing.FillMethod = FillMethod.Horizontal;
        trailing.RaycastTarget = false;
        var main = ScreensUI.Rect("Main", bar, ScreensUI.Center, Vector2.Zero, bar.SizeDelta - new Vector2(6f)).SceneObject.AddComponent<Image>();
        main.Sprite = ScreensArt.Bar(bar.SizeDelta - new Vector2(6f), ScreensArt.Go);
        main.Type = ImageType.Filled;
        main.FillMethod = FillMethod.Horizontal;
        main.RaycastTarget = false;
        var health = bar.SceneObject.AddComponent<HealthBar>();
        // The two names are easy to confuse: _fillImage takes the white bar at the back and
        // _fillMain the coloured one in front.
        health._fillImage = trailing;
        health._fillMain = main;
        row._healthBar = health;
    }

    /// <summary>The standings column under the top-left corner, with its first row in place.</summary>
    public static PilotPositionsUI Standings(Transform parent, UsersConfigSO users)
    {
        var column = ScreensUI.Rect("Standings", parent, ScreensUI.TopLeft, new Vector2(250f, -420f), new Vector2(StandingsRowSize.X, 700f));
        // The pivot moves to the middle of the top edge, so the column hangs down from its
        // position. The position passed to Rect above is replaced on the next line.
        column.Pivot = new Vector2(0.5f, 1f);
        // Half the row width is 240, so x becomes 280 and the column's left edge stands 40 from
        // the side of the screen.
        column.AnchoredPosition = new Vector2(40f + StandingsRowSize.X * 0.5f, -300f);
        var ui = column.SceneObject.AddComponent<PilotPositionsUI>();
        // BuildStandingsRow puts this component on the root of each row, so the lookup finds it.
        var first = StandingsRow.Instantiate(column).GetComponent<PilotPositionElement>()!;
        ui._elements = [first];
        // The template goes along so that further rows can be made when there are more drivers
        // than the one row built here.
        ui._elementPrefab = StandingsRow;
        ui._usersConfig = users;
        return ui;
    }

    // ---- countdown -------------------------------------------------------------------------

    /// <summary>At least one light per countdown second, in a row.</summary>
    static void CompleteLights(StartRaceStateUI start)
    {
        // Rounded up so that a part of a second gets its own light: 3.2 seconds need four.
        int seconds = (int)MathF.Ceiling(GameContent.Library.Get<StartLevelStageSO>(MatchContent.START_LEVEL_STAGE).SecondsTillRaceStart);
        // With enough lights the row stays as built. An empty array also ends here, because the
        // row and the unlit sprite are taken from the first light.
        if (start._raceBeginLights.Length >= seconds || start._raceBeginLights.Length == 0) return;
        var row = start._raceBeginLights[0].Transform.Parent!;
        var lights = new List<Image>(start._raceBeginLights);
        var off = start._raceBeginLights[0].Sprite;
        // The count is also the next free index, so names go on from "Light 3" after the three
        // built earlier. The zero position is temporary; the loop below places old and new lights
        // alike.
        while (lights.Count < seconds)
            lights.Add(ScreensUI.Icon(row, "Light " + lights.Count, off, ScreensUI.Center, Vector2.Zero, 104f));
        float step = 125f;
        // Spreads the lights evenly around the centre: five stand at -250, -125, 0, 125 and 250.
        // The panel then becomes 125 per light plus 45 wide, 670 for five, while three would give
        // the 420 it was built with.
        for (int i = 0; i < lights.Count; i++)
            lights[i].RectTransform.AnchoredPosition = new Vector2(-step * (lights.Count - 1) * 0.5f + step * i, 0f);
        ((RectTransform)row).SizeDelta = new Vector2(step * lights.Count + 45f, ((RectTransform)row).SizeDelta.Y);
        // The state holds an array of fixed length, so the longer list has to replace it for the
        // new lights to take part.
        start._raceBeginLights = lights.ToArray();
    }
}
