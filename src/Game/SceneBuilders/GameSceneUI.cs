/*
 * Builds the game scene's canvases in code and wires their widgets into the fields of the state
 * components. Build runs one builder per screen and returns the results in a Screens object, which
 * later building code extends. Each builder follows the same path: make a canvas, add the state
 * component, create the widgets under it, store them in the state, then hide what must not show at
 * the start. Sort orders decide what covers what: the main state at 0, prepare and race at 1, the
 * countdown at 2, the popups at 5 and the tooltip at 6.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;
using Roadforge.GameCore;
using Roadforge.Screens;
using static Roadforge.Screens.ScreensUI;

namespace Roadforge.SceneBuilders;

/// <summary>The game scene's screens: the main state with the round timer, the prepare screen, the start countdown,
/// the race HUD and the round popups, laid out at the 1080 × 1920 reference size.</summary>
internal static class GameSceneUI
{
    public const string GO_LABEL = "GO!";
    public const string BUY_LABEL = "Buy";
    public const string MAIN_STATE = "MainState";

    /// <summary>
    /// Carries the built screens to the caller. The fields are null until Build has filled them, so
    /// nothing should read them while building is under way.
    /// </summary>
    public sealed class Screens
    {
        public MainState Main = null!;
        public PrepareRaceState Prepare = null!;
        public StartRaceStateUI Start = null!;
        public RaceStateUI Race = null!;
        public SimpleColoredBarFill PrepareBar = null!;
        public UIPopupManager Popups = null!;
    }

    public static Screens Build(Transform container, PrepareLevelStageSO prepareSettings, CostsSharedSO costs)
    {
        var screens = new Screens();
        // BuildMain also gets the screens object because it yields two results: it returns the
        // main state and stores the prepare bar itself.
        screens.Main = BuildMain(container, screens);
        screens.Prepare = BuildPrepare(container, prepareSettings, costs);
        screens.Start = BuildStart(container);
        screens.Race = BuildRace(container);
        screens.Popups = BuildPopups(container);
        return screens;
    }

    static SceneObject Canvas(string name, Transform container, int sort, bool fades)
    {
        var obj = SceneParts.Canvas(name, container, sort);
        // The transition component is what separates a fading screen from a plain one; the main
        // state is the one canvas here built without it.
        if (fades) obj.AddComponent<CanvasGroupAlphaTransition>();
        return obj;
    }

    static MainState BuildMain(Transform container, Screens screens)
    {
        var canvas = Canvas(MAIN_STATE, container, 0, fades: false);
        var main = canvas.AddComponent<MainState>();
        var timer = Timer(canvas.Transform, "Round timer", Top, new Vector2(0f, -130f));
        // The bar is a child of the timer, so hiding or showing the timer does the same to the
        // bar.
        screens.PrepareBar = ColoredBar(timer.Transform, "Round bar", Bottom, new Vector2(0f, -30f), new Vector2(360f, 40f));
        timer.SceneObject.SetActive(false);
        main.TimerUI = timer;
        return main;
    }

    static PrepareRaceState BuildPrepare(Transform container, PrepareLevelStageSO settings, CostsSharedSO costs)
    {
        var canvas = Canvas("PrepareRaceState", container, 1, fades: true);
        var state = canvas.AddComponent<PrepareRaceState>();
        state._prepareLevelSettings = settings;
        state._buyItemButton = CostButton(canvas.Transform, "Buy button", BUY_LABEL, Bottom, new Vector2(0f, 180f), new Vector2(340f, 200f),
            costs.BuyItemCost, ScreensArt.Secondary, enhanced: true);
        state._goBattleButton = Button(canvas.Transform, "Go button", GO_LABEL, BottomRight, new Vector2(-190f, 180f), new Vector2(280f, 200f),
            ScreensArt.Go, fontSize: 84);
        state._trashButton = TrashButton(canvas.Transform, "Trash button", BottomLeft, new Vector2(170f, 180f));
        state._bottomButtonsErrorMessage = Toast(canvas.Transform, "Toast", Bottom, new Vector2(0f, 360f));
        state._waitingForOpponentPanel = TextPanel(canvas.Transform, "Waiting panel", Center, new Vector2(0f, 300f), new Vector2(800f, 150f));
        // The canvas is hidden once its widgets are wired, so the prepare screen stays out of
        // sight until something activates it.
        canvas.SetActive(false);
        return state;
    }

    static StartRaceStateUI BuildStart(Transform container)
    {
        var canvas = Canvas("StartRaceStateUI", container, 2, fades: true);
        var state = canvas.AddComponent<StartRaceStateUI>();
        var row = Panel(canvas.Transform, "Lights", Center, new Vector2(0f, 480f), new Vector2(420f, 150f), ScreensArt.PanelDark, 60f);
        // One unlit sprite is shared by the lights. GameScreensUI reads it back from the first
        // light when it has to add more.
        var off = ScreensArt.Light(ScreensArt.Disabled);
        // Three lights at x = -125, 0 and 125, centred in the row. GameScreensUI lengthens the row
        // when the countdown has more seconds than lights.
        var lights = new Image[3];
        for (int i = 0; i < lights.Length; i++)
            lights[i] = Icon(row.Transform, "Light " + i, off, Center, new Vector2(-125f + 125f * i, 0f), 104f);
        state._raceBeginLights = lights;
        state._redLight = ScreensArt.Light(ScreensArt.Danger);
        state._greenLight = ScreensArt.Light(ScreensArt.Go);
        state._raceBeginInSecondsText = Label(canvas.Transform, "Seconds", "", Center, new Vector2(0f, 220f), new Vector2(400f, 280f), 240, Color.White);
        // The label has the same place as the seconds text, so it starts hidden; otherwise the two
        // would be drawn over each other.
        var go = Label(canvas.Transform, "Go", GO_LABEL, Center, new Vector2(0f, 220f), new Vector2(700f, 280f), 220, ScreensArt.Go);
        go.SceneObject.SetActive(false);
        state._goHolder = go.SceneObject;
        canvas.SetActive(false);
        return state;
    }

    static RaceStateUI BuildRace(Transform container)
    {
        var canvas = Canvas("RaceStateUI", container, 1, fades: true);
        var state = canvas.AddComponent<RaceStateUI>();
        // The pad covers the lower part of the screen, under the HUD's buttons.
        var pad = Rect("Touch pad", canvas.Transform, Bottom, new Vector2(0f, 650f), new Vector2(1080f, 1300f));
        // The image has zero alpha, so the pad shows nothing. Its RaycastTarget is left as it is,
        // unlike the skill overlays below, which switch theirs off to let touches through.
        pad.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        state._touchControlUI = pad.SceneObject.AddComponent<TouchControlUI>();
        state._rootCanvasScaler = canvas.Transform;

        var place = Panel(canvas.Transform, "Place", TopLeft, new Vector2(200f, -140f), new Vector2(320f, 150f), ScreensArt.PanelDark, 50f);
        // The number is right-aligned and the total left-aligned in boxes side by side, so they
        // meet in the middle and read as "1/1" whatever their digits.
        state._playerPosition = Label(place.Transform, "Number", "1", Center, new Vector2(-75f, 4f), new Vector2(140f, 130f), 100, ScreensArt.Win,
            TextAlign.MiddleRight);
        state._totalPositionsCount = Label(place.Transform, "Total", "/1", Center, new Vector2(75f, -10f), new Vector2(140f, 100f), 60, Color.White,
            TextAlign.MiddleLeft);

        state._boostUp = Button(canvas.Transform, "Boost up", "+", TopRight, new Vector2(-110f, -130f), new Vector2(130f, 130f), ScreensArt.Secondary,
            fontSize: 80);
        state._boostDown = Button(canvas.Transform, "Boost down", "-", TopRight, new Vector2(-110f, -280f), new Vector2(130f, 130f), ScreensArt.Secondary,
            fontSize: 80);
        SkillButtons(canvas.Transform, state);
        canvas.SetActive(false);
        return state;
    }

    /// <summary>
    /// The array order is the order of the buttons from left to right. Each asset id must exist in
    /// the content library, and each type may appear once, because it becomes the key of the
    /// state's button dictionary.
    /// </summary>
    static readonly (ActiveSkillTypes Type, string Asset)[] SkillKinds =
    [
        (ActiveSkillTypes.Nitro, "Skill.nitro.0"),
        (ActiveSkillTypes.Bomb, "Skill.bomb.0"),
        (ActiveSkillTypes.Oil, "Skill.oil.0"),
        (ActiveSkillTypes.Gun, "Skill.gun.0"),
    ];

    // A row of skill buttons above the bottom edge, one per kind, empty until the car brings its skills.
    static void SkillButtons(Transform canvas, RaceStateUI state)
    {
        var size = new Vector2(180f);
        for (int i = 0; i < SkillKinds.Length; i++)
        {
            var (type, asset) = SkillKinds[i];
            // The step of 220 puts the four buttons at x = -330, -110, 110 and 330, which centres
            // the row and leaves 40 between buttons 180 wide. A fifth kind would need a new start
            // and step to stay centred.
            var pressable = Button(canvas, "Skill " + type, "", Bottom, new Vector2(-330f + 220f * i, 150f), size, ScreensArt.Secondary);
            var content = Rect("Content", pressable.Transform, Center, Vector2.Zero, size);
            Icon(content, "Icon", SkillArt.Icon(type), Center, new Vector2(0f, 6f), 120f);
            // A dark overlay 20 smaller than the button. The radial fill lets the button code
            // uncover it as a sweep by changing the fill amount.
            var fill = Rect("Reload", content, Center, Vector2.Zero, size - new Vector2(20f)).SceneObject.AddComponent<Image>();
            fill.Sprite = ScreensArt.Bar(size, Color.White);
            fill.Color = new Color(0f, 0f, 0f, 0.55f);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Radial360;
            // The overlay lies over the button, so it must not catch touches meant for it.
            fill.RaycastTarget = false;
            // The highlight is 20 larger than the button, so its edge shows around it.
            var blink = Rect("Active", content, Center, Vector2.Zero, size + new Vector2(20f)).SceneObject.AddComponent<Image>();
            blink.Sprite = ScreensArt.Bar(size, Color.White);
            blink.Color = ScreensArt.Win.WithAlpha(0.55f);
            blink.RaycastTarget = false;
            var button = pressable.SceneObject.AddComponent<ActiveSkillButton>();
            button.Configure(GameContent.Library.Get<ActiveSkillSO>(asset), fill, blink, content, HapticPreset.LightImpact);
            // The entry also tells GameScreensUI that this kind has its button, so it does not
            // build a second one.
            state._activeSkillButtons[type] = button;
        }
    }

    /// <summary>
    /// A popup has to be put in two places: its own field on the hub and the hub's popup list.
    /// Adding one here means doing both.
    /// </summary>
    static UIPopupManager BuildPopups(Transform container)
    {
        var hub = SceneObject.CreateUI("UIPopupManager", container).AddComponent<UIPopupManager>();

        var pitCanvas = Canvas("AutopilotPopup", container, 5, fades: true);
        var pitPanel = Panel(pitCanvas.Transform, "Panel", Center, new Vector2(0f, 520f), new Vector2(700f, 170f), ScreensArt.PanelDark);
        var pit = pitCanvas.AddComponent<AutopilotPopup>();
        pit._title = Label(pitPanel.Transform, "Title", "", Center, Vector2.Zero, new Vector2(640f, 140f), 84, Color.White);
        pitCanvas.SetActive(false);

        var rewardCanvas = Canvas("RoundRewardPopup", container, 5, fades: true);
        var rewardPanel = Panel(rewardCanvas.Transform, "Panel", Center, new Vector2(0f, 330f), new Vector2(520f, 160f), ScreensArt.PanelDark);
        var reward = rewardCanvas.AddComponent<RoundRewardPopup>();
        // The icon starts without a sprite and the amount without text; both depend on the reward
        // and are filled in later.
        reward._roundRewardText._icon = Icon(rewardPanel.Transform, "Icon", null, Center, new Vector2(-150f, 0f), 96f);
        reward._roundRewardText._text = Label(rewardPanel.Transform, "Amount", "", Center, new Vector2(50f, 0f), new Vector2(300f, 130f), 84, Color.White);
        rewardCanvas.SetActive(false);

        var tooltip = ItemInfoUI.ToolTip(container, "ItemInfoToolTip", 6);
        tooltip.SceneObject.SetActive(false);
        // A tooltip set here makes GameScreensUI skip building its own, which would have a
        // different sort order.
        hub._itemInfoTooltip = tooltip;
        hub._popups.Add(tooltip);

        hub._autopilotPopup = pit;
        hub._roundRewardPopup = reward;
        hub._popups.Add(pit);
        hub._popups.Add(reward);
        return hub;
    }
}
