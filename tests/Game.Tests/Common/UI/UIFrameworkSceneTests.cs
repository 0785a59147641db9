/*
 * Runs a whole interface through clicks on a paused game and checks, frame by frame, what is shown
 * and where it stands. The constructor registers and loads a scene whose Build method wires
 * manager, container, screens and popup, steps once so that the start screen comes up, and only
 * then freezes time. From there each click goes to a handler that asks the manager to switch
 * canvases or show the popup, and each step advances the transitions. The test is one long
 * sequence in which every part starts from the state the last one left.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Xunit;
using static Roadforge.Tests.Common.UI.UIKit;

namespace Roadforge.Tests.Common.UI;

/// <summary>The pieces together in one scene: a persistent UI manager, a menu that fades and a garage that
/// slides in from the bottom, switched by their buttons while the game is paused, and a confirm popup.</summary>
public sealed class UIFrameworkSceneTests : IDisposable
{
    const string SCENE = "UI framework";

    sealed class GarageScreen : UICanvasController
    {
        public Button Buy = null!;
        public Button Back = null!;
        public readonly List<PopupResults> Results = new();

        /// <summary>
        /// Handlers are added in the hook that runs once, so showing the garage again does not
        /// stack them and a click keeps acting once.
        /// </summary>
        protected override void InitReferencesOnce()
        {
            base.InitReferencesOnce();
            Buy.Clicked.Add(() =>
            {
                var popup = UIManager.instance!.GetCanvas<PlainPopup>()!;
                // Set anew on each Buy click. It must replace the earlier callback, not add to it,
                // or the second round would record two results.
                popup.SetResultCallback(Results.Add);
                popup.Show();
            });
            Back.Clicked.Add(() => UIManager.instance!.SwitchCanvasTo<MenuScreen>(0.25f, 0.25f));
        }
    }

    sealed class SceneSetup : Component
    {
        public SceneUIContainer Container = null!;

        /// <summary>
        /// Build assigns Container after adding this component, so this relies on the hook running
        /// later than AddComponent; otherwise Container would still be null.
        /// </summary>
        protected override void WhenCreated() => Container.Setup();
    }

    readonly GameTestHost _host = new();
    MenuScreen _menu = null!;
    GarageScreen _garage = null!;
    PlainPopup _popup = null!;
    RectTransform _garagePanel = null!;

    public UIFrameworkSceneTests()
    {
        Scenes.Register(SCENE, _ => Build());
        Scenes.Load(SCENE);
        _host.Step();
        // Frozen only after the first step, so the scene comes up normally and everything
        // afterwards has to run on unscaled time.
        Time.Scale = 0f;
    }

    public void Dispose() => _host.Dispose();

    void Build()
    {
        new SceneObject("UIManager").AddComponent<UIManager>();
        var setup = new SceneObject("Scene setup").AddComponent<SceneSetup>();
        var container = new SceneObject("Scene UI").AddComponent<SceneUIContainer>();
        setup.Container = container;

        var menu = ScreenObject("Menu", container.Transform);
        menu.AddComponent<CanvasGroupAlphaTransition>();
        _menu = menu.AddComponent<MenuScreen>();
        _menu.Play = Button("Play", menu.Transform, new Vector2(0f, -300f));

        var garage = ScreenObject("Garage", container.Transform);
        var slide = garage.AddComponent<CanvasMovableTransition>();
        _garagePanel = (RectTransform)SceneObject.CreateUI("Panel", garage.Transform).Transform;
        _garagePanel.SetAnchorSnap(RectSnapTypes.CenterOfBottomEdge);
        _garagePanel.Pivot = new Vector2(0.5f, 0f);
        _garagePanel.SizeDelta = new Vector2(1080f, 1200f);
        _garagePanel.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.25f, 0.35f);
        // The offset equals the panel's height. With its pivot and anchor on the bottom edge, the
        // hidden panel lies just below the screen and slides up from -1200 to 0.
        slide._movableElements = [new UIMoveAnimationData { _elementsContainer = _garagePanel, _hideMoveDelta = new Vector2(0f, -1200f) }];
        _garage = garage.AddComponent<GarageScreen>();
        _menu.Garage = _garage;
        _garage.Buy = Button("Buy", _garagePanel, new Vector2(-250f, 0f));
        _garage.Back = Button("Back", _garagePanel, new Vector2(250f, 0f));

        var popupObject = ScreenObject("Confirm", garage.Transform);
        // The popup is nested in the garage, so its canvas needs a sort order of its own to come
        // above it.
        popupObject.GetComponent<Canvas>()!.OverrideSorting = true;
        popupObject.GetComponent<Canvas>()!.SortOrder = 10;
        popupObject.AddComponent<CanvasGroupAlphaTransition>();
        _popup = popupObject.AddComponent<PlainPopup>();
        _popup._popupButtons = [new PopupButton { ClickResult = PopupResults.Accepted, ButtonReferece = Button("Yes", popupObject.Transform, Vector2.Zero) }];

        // The container shows this screen during Setup, so it has to be set before SceneSetup's
        // hook runs.
        container._canvasToActivate = _menu;
    }

    static SceneObject ScreenObject(string name, Transform parent)
    {
        var obj = SceneObject.CreateUI(name, parent);
        obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasRaycaster>();
        return obj;
    }

    void Click(Button button) => UIKit.Click(_host.Host, button);

    void Step(int frames = 1) => _host.Step(frames, FRAME);

    [Fact]
    public void Canvases_switch_with_fades_and_slides_on_real_time_while_paused_and_the_popup_accepts_once_per_click()
    {
        Assert.Same(_menu, UIManager.instance!.ActiveCanvas);
        Assert.True(Shown(_menu));
        Assert.False(Shown(_garage));

        // The click lands on its second frame; the menu then fades out over two frames, and only then the garage slides in.
        Click(_menu.Play);
        // The active canvas changes with the click while the menu is still fully visible, so it
        // names the target of the switch, not what is on screen.
        Assert.Same(_garage, UIManager.instance.ActiveCanvas);
        Assert.Equal(1f, Alpha(_menu));
        Step();
        // The 0.25 s fade is half done after one step, so the second step completes it.
        Assert.Equal(0.5f, Alpha(_menu));
        Assert.False(Shown(_garage));
        Step();
        Assert.False(Shown(_menu));
        Assert.True(Shown(_garage));
        // The garage is already shown on the frame its slide begins, still at its full hidden
        // offset; two more steps bring it to 0.
        Assert.Equal(-1200f, _garagePanel.AnchoredPosition.Y);
        Step();
        Assert.Equal(-600f, _garagePanel.AnchoredPosition.Y);
        Step();
        Assert.Equal(0f, _garagePanel.AnchoredPosition.Y);
        Assert.Equal(1f, Alpha(_garage));

        var yes = _popup.GetButton(PopupResults.Accepted)!.ButtonReferece!;
        // The second round catches handlers or callbacks that pile up: the list must hold exactly
        // one Accepted for each round.
        for (int round = 1; round <= 2; round++)
        {
            Click(_garage.Buy);
            Step(2);
            Assert.True(Shown(_popup));
            Click(yes);
            Step(2);
            Assert.False(Shown(_popup));
            Assert.Equal(Enumerable.Repeat(PopupResults.Accepted, round), _garage.Results);
        }

        Click(_garage.Back);
        // Two steps slide the garage out, and the menu is shown at their end; the next two fade it
        // in.
        Step(2);
        Assert.False(Shown(_garage));
        Assert.True(Shown(_menu));
        Step(2);
        Assert.Equal(1f, Alpha(_menu));
        // None of the switching or the popup may have resumed the game's time.
        Assert.Equal(0f, Time.Scale);
    }
}
