/*
 * Runs menus, load screens, time control, countdown and camera following against each other in two
 * small scenes built in code. The constructor registers the scene builders, and a test boots one
 * of them and then steps frames and clicks buttons. Scene components and the load listener append
 * to one shared event list, whose order is what the tests mainly check. The builders also fill the
 * fields through which tests reach the current objects, so those fields are null until their scene
 * is built.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Roadforge.Common;
using Roadforge.Common.UI;
using Xunit;
using Roadforge.Tests.Common.UI;
using static Roadforge.Tests.Common.UI.UIKit;
using UIText = Engine.UI.Text;

namespace Roadforge.Tests.Common;

/// <summary>The common framework in one run. A garage whose menus fade and slide on real time while the world
/// is frozen, and whose confirm popup starts the race behind a load screen; a race scene that uncovers, counts
/// down 3, 2, 1, 0 and lets the car drive off under a camera that changes its view on the way. Both scenes
/// create the persistent systems, as every scene that can be started on its own does.</summary>
public sealed class FrameworkTogetherTests : IDisposable
{
    const string GARAGE = "Garage";
    const string RACE = "Race";
    const float CAR_SPEED = 8f;

    // ---- the garage --------------------------------------------------------------------------

    sealed class GarageScreen : UICanvasController
    {
        public Button Race = null!;
        public LoadScreens RaceLoadScreen = LoadScreens.FadeInOut;
        public List<string> Events = null!;

        protected override void InitReferencesOnce()
        {
            base.InitReferencesOnce();
            // Race has to be assigned before this runs; BuildGarage does so within its UI
            // callback, after adding this component.
            Race.Clicked.Add(AskToRace);
        }

        void AskToRace()
        {
            var popup = UIManager.instance!.GetCanvas<PlainPopup>()!;
            // The callback is set before the popup is shown, so that an answer always has a
            // receiver.
            popup.SetResultCallback(OnAnswer);
            popup.Show();
        }

        void OnAnswer(PopupResults answer)
        {
            Events.Add(answer.ToString());
            // The answer is recorded first, so a refusal would still appear in the event list but
            // start nothing.
            if (answer != PopupResults.Accepted) return;
            LoadScreenManager.ShowLoadScreen(RaceLoadScreen, () =>
            {
                Events.Add("covered");
                // Loading waits for the callback of the load screen, so the scenes switch while
                // the screen is covered.
                Scenes.Load(RACE);
            });
        }
    }

    /// <summary>Turns the showroom car on game time.</summary>
    sealed class Turntable : Component
    {
        /// <summary>
        /// Uses scaled time: with the scale at 0 the angle is 0, and the rotation stays exactly at
        /// identity, which the frozen garage test relies on.
        /// </summary>
        protected override void EveryFrame() =>
            Transform.Rotation = MathUtil.AngleAxis(45f * Time.DeltaTime, Vector3.UnitY) * Transform.Rotation;
    }

    // ---- the race ----------------------------------------------------------------------------

    sealed class RaceHud : UICanvasController
    {
        public UIText Countdown = null!;
    }

    sealed class Car : Component
    {
        public float Speed;

        /// <summary>
        /// Speed is 0 until the countdown ends, so the car stands still although this runs every
        /// frame.
        /// </summary>
        protected override void EveryFrame() => Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
    }

    /// <summary>Uncovers the race, then unfreezes and counts down on game time; at 0 the car goes and the
    /// camera pulls back to its far view.</summary>
    sealed class RaceDirector : Component
    {
        public Car Car = null!;
        public RaceHud Hud = null!;
        public List<string> Events = null!;
        double _uncoveredAt;

        /// <summary>
        /// The callback also arrives when no load screen is up, which lets the race be booted on
        /// its own.
        /// </summary>
        protected override void WhenStarted() => LoadScreenManager.HideLoadScreen(StartCountdown);

        void StartCountdown()
        {
            Events.Add("uncovered");
            // The garage may have left time frozen, and the time manager survives the switch. The
            // countdown runs on game time, so it would never advance without this.
            TimeManager.Instance.UnfreezeTime(useDefault: true);
            _uncoveredAt = Time.TimeSinceStart;
            // Reports at once and then after each full second, giving 3@0, 2@1, 1@2 and 0@3 in the
            // event list.
            TimeManager.Instance.RunTimerInt(this, 3f, false, OnCountdown);
        }

        void OnCountdown(float secondsLeft)
        {
            // Records the count with the game time since uncovering. The tests compare this text
            // exactly, so frame times have to add up to whole seconds without rounding. The
            // invariant culture keeps the text the same on every machine.
            Events.Add(string.Create(CultureInfo.InvariantCulture, $"{secondsLeft}@{Time.TimeSinceStart - _uncoveredAt}"));
            Hud.Countdown.Content = secondsLeft > 0f ? secondsLeft.ToString(CultureInfo.InvariantCulture) : "GO";
            // Counts above 0 only update the display; the last one starts the car and the camera
            // change together.
            if (secondsLeft > 0f) return;
            Car.Speed = CAR_SPEED;
            CameraFollower.instance!.ChangePov("Far", 0.5f);
        }
    }

    /// <summary>
    /// As a field initialiser this runs before the constructor body, so the host exists when the
    /// scenes are registered. An unexpected logged error fails the test.
    /// </summary>
    readonly HeadlessHost _host = new(new HeadlessOptions { ProductName = GameTestHost.ProductName, FrameTime = FRAME, FailOnLoggedError = true });
    readonly List<string> _events = new();
    MenuScreen _menu = null!;
    GarageScreen _garage = null!;
    PlainPopup _popup = null!;
    RectTransform _garagePanel = null!;
    Transform _showroomCar = null!;
    Car _car = null!;
    RaceHud _hud = null!;
    CameraFollower _rig = null!;

    public FrameworkTogetherTests()
    {
        Scenes.Register(GARAGE, _ => BuildGarage());
        Scenes.Register(RACE, _ => BuildRace());
        Scenes.Loaded.Add(scene => _events.Add("loaded " + scene.Name));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both scenes call this, so a switch creates a second set beside the surviving one. The load
    /// screen test checks that one instance of each remains and that it is the first.
    /// </summary>
    static void CreatePersistentSystems()
    {
        CreateManager();
        new SceneObject("LoadScreenManager").AddComponent<LoadScreenManager>();
        new SceneObject("TimeManager").AddComponent<TimeManager>();
    }

    void BuildGarage()
    {
        CreatePersistentSystems();
        _showroomCar = new SceneObject("Showroom car").AddComponent<Turntable>().Transform;
        SceneUI(root =>
        {
            _menu = Canvas<MenuScreen>("Menu", root, transition: true);
            _menu.Play = Button("Play", _menu.Transform, new Vector2(0f, -300f));

            _garage = Canvas<GarageScreen>("Garage", root);
            _menu.Garage = _garage;
            _garage.Events = _events;
            _garagePanel = (RectTransform)SceneObject.CreateUI("Panel", _garage.Transform).Transform;
            _garagePanel.SetAnchorSnap(RectSnapTypes.CenterOfBottomEdge);
            _garagePanel.Pivot = new Vector2(0.5f, 0f);
            // The height equals the hide distance of 1200 below. With anchor and pivot on the
            // bottom edge, the hidden panel lies just under the screen, and halfway through the
            // slide its Y is -600.
            _garagePanel.SizeDelta = new Vector2(1080f, 1200f);
            _garagePanel.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.25f, 0.35f);
            _garage.SceneObject.AddComponent<CanvasMovableTransition>()._movableElements =
                [new UIMoveAnimationData { _elementsContainer = _garagePanel, _hideMoveDelta = new Vector2(0f, -1200f) }];
            _garage.Race = Button("Race", _garagePanel, new Vector2(0f, -300f));

            _popup = Canvas<PlainPopup>("Race popup", _garage.Transform, transition: true);
            // The popup has just the accepting button, which GetButton finds by its result.
            _popup._popupButtons = [new PopupButton { ClickResult = PopupResults.Accepted, ButtonReferece = Button("Yes", _popup.Transform, Vector2.Zero) }];
        }, _ => _menu, sceneSwitch: true);
    }

    void BuildRace()
    {
        CreatePersistentSystems();
        SceneUI(root =>
        {
            _hud = Canvas<RaceHud>("Race HUD", root);
            _hud.Countdown = SceneObject.CreateUI("Countdown", _hud.Transform).AddComponent<UIText>();
        }, _ => _hud, sceneSwitch: true);
        // The rig comes before the car, so only following after the frame keeps it on the car's new place;
        // its leash is longer than a frame's drive, so the root sits on the car every frame.
        _rig = CameraRig.Build(rig => rig.MaxFollowOffsetLocalZ = 2f);
        _car = new SceneObject("Car").AddComponent<Car>();
        // The rig is built before the car exists, so its target is set here and not in the
        // configure callback.
        _rig.FollowTarget = _car.Transform;
        var director = new SceneObject("Race director").AddComponent<RaceDirector>();
        (director.Car, director.Hud, director.Events) = (_car, _hud, _events);
    }

    void Step(int frames = 1) => _host.Step(frames);

    void EnterGarageFrozen()
    {
        _host.Boot(GARAGE);
        // Freezing comes after booting because the scene itself creates the time manager.
        TimeManager.Instance.FreezeTime();
    }

    /// <summary>Menu to garage, then the race popup, then yes.</summary>
    void AcceptTheRace()
    {
        Click(_host, _menu.Play);
        // Four frames finish the menu's fade and the panel's slide, and two more fade in the
        // popup, so each click meets a button that is in place. The garage test checks these
        // counts.
        Step(4);
        Click(_host, _garage.Race);
        Step(2);
        Click(_host, _popup.GetButton(PopupResults.Accepted)!.ButtonReferece!);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void In_the_frozen_garage_the_menus_run_on_real_time_and_a_double_tap_on_yes_starts_one_race()
    {
        EnterGarageFrozen();
        Assert.Same(_menu, UIManager.instance!.ActiveCanvas);

        Click(_host, _menu.Play);
        Step();
        // One frame is half of the fade. After three the menu is gone and the panel is halfway up,
        // and the fourth brings it to rest.
        Assert.Equal(0.5f, Alpha(_menu));
        Step(2);
        Assert.False(Shown(_menu));
        Assert.Equal(-600f, _garagePanel.AnchoredPosition.Y);
        Step();
        Assert.Equal(0f, _garagePanel.AnchoredPosition.Y);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(Quaternion.Identity, _showroomCar.Rotation);

        Click(_host, _garage.Race);
        Step(2);
        Assert.Equal(1f, Alpha(_popup));
        var yes = _popup.GetButton(PopupResults.Accepted)!.ButtonReferece!;
        Click(_host, yes);
        var screen = LoadScreenManager.GetActiveScreen()!;
        // No frame passes between the two clicks, so the second comes while the first load screen
        // is already showing. It must neither add an answer nor replace that screen.
        Click(_host, yes);
        Assert.Equal(["loaded Garage", "Accepted"], _events);
        Assert.Same(screen, LoadScreenManager.GetActiveScreen());
        Assert.Equal(LoadScreenState.Showing, screen.CurrentState);
        Assert.False(Shown(_popup));

        // The cover catches the touches meant for the garage while it comes in.
        Click(_host, _garage.Race);
        Assert.False(_popup.IsActive);
        Assert.Equal(["loaded Garage", "Accepted"], _events);
    }

    [Theory]
    [InlineData(LoadScreens.FadeInOut)]
    [InlineData(LoadScreens.ImageFillInOut)]
    [InlineData(LoadScreens.CutoutCube)]
    public void Each_load_screen_covers_the_switch_to_the_race_survives_it_and_uncovers_the_race(LoadScreens kind)
    {
        EnterGarageFrozen();
        // The managers are captured before the switch so that their identity can be compared
        // afterwards.
        var uiManager = UIManager.instance!;
        var loadScreens = LoadScreenManager.instance!;
        var timeManager = TimeManager.Instance;
        // Must be set before the race is accepted, since the answer handler reads it then.
        _garage.RaceLoadScreen = kind;
        AcceptTheRace();

        var screen = LoadScreenManager.GetActiveScreen()!;
        // Taken before any frame has passed, as the open size against which the covering is
        // measured later.
        float openHole = OpenHoleSize(screen);
        Assert.Equal(kind, screen.Type);
        // Loading a scene destroys the objects of the previous one; living in the persistent scene
        // is what lets the screen outlast the garage.
        Assert.Same(Scenes.Persistent, screen.SceneObject.Scene);
        Step(6);
        Assert.Equal(0f, Time.Scale);
        // Partly covered while the scale is still 0 shows that the screen animates on real time.
        Assert.InRange(Covering(screen, openHole), 0.3f, 0.7f);

        _host.StepUntil(() => Scenes.ActiveName == RACE, 40);
        Assert.Equal(["loaded Garage", "Accepted", "covered", "loaded Race"], _events);
        Assert.True(screen.IsAlive);
        Assert.Same(screen, LoadScreenManager.GetActiveScreen());
        Assert.Equal(LoadScreenState.Active, screen.CurrentState);
        Assert.Equal(1f, Covering(screen, openHole));
        // The garage went with its scene, its canvases with the UI manager's scene change; the systems stayed.
        Assert.False(_showroomCar.SceneObject.IsAlive);
        Assert.False(_menu.IsAlive || _garage.IsAlive || _popup.IsAlive);
        // Inactive objects are included so that a duplicate that was merely switched off would be
        // found too.
        Assert.Same(uiManager, Assert.Single(Scenes.FindAll<UIManager>(includeInactive: true)));
        Assert.Same(loadScreens, Assert.Single(Scenes.FindAll<LoadScreenManager>(includeInactive: true)));
        Assert.Same(timeManager, Assert.Single(Scenes.FindAll<TimeManager>(includeInactive: true)));
        Assert.Same(_hud, uiManager.ActiveCanvas);

        // The screen is still fully covering right after the load; the director's request to hide
        // it takes effect in this frame.
        Step();
        Assert.Equal(LoadScreenState.Hiding, screen.CurrentState);
        _host.StepUntil(() => !LoadScreenManager.IsActive, 40);
        Assert.False(screen.IsAlive);
        Assert.False(loadScreens.SceneObject.ActiveSelf);
        // The first count comes in the same frame as the uncovering, so the list already holds it.
        Assert.Equal(["loaded Garage", "Accepted", "covered", "loaded Race", "uncovered", "3@0"], _events);
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(Vector3.Zero, _car.Transform.Position);
    }

    [Fact]
    public void The_race_counts_down_then_the_camera_follows_the_car_and_pulls_back_on_the_way()
    {
        _host.Boot(RACE);
        // Six events are the load, the uncovering and four counts. The limit of 40 frames must
        // cover the three seconds of countdown.
        _host.StepUntil(() => _events.Count == 6, 40);
        Assert.Equal(["loaded Race", "uncovered", "3@0", "2@1", "1@2", "0@3"], _events);
        Assert.Equal("GO", _hud.Countdown.Content);
        Assert.Same(_rig, CameraFollower.instance);
        // The active view changes as soon as the blend starts, before the camera has reached it.
        Assert.Equal("Far", _rig.ActivePov?.Name);
        // The car has not moved in the frame that brings the 0, so the loop below counts from the
        // origin.
        Assert.Equal(Vector3.Zero, _car.Transform.Position);

        // Six frames must outlast the half-second blend, because the checks after the loop expect
        // the far view exactly.
        for (int frame = 1; frame <= 6; frame++)
        {
            Step();
            Assert.Equal(new Vector3(0f, 0f, frame * CAR_SPEED * FRAME), _car.Transform.Position);
            Assert.Equal(_car.Transform.Position, _rig.Transform.Position);
            // The holder's offset can be added directly because the root, sitting on the car, is
            // not rotated.
            AssertNear(_car.Transform.Position + _rig.Holder().LocalPosition, _rig.CameraTransform.Position);
            if (frame == 2)
            {
                // Strictly between the views: the height must lie from 3 to 9 and the lens from 41
                // to 59, so neither a jump nor a blend that has not begun would pass.
                Assert.InRange(_rig.Holder().LocalPosition.Y, CameraRig.NearPosition.Y + 1f, CameraRig.FarPosition.Y - 1f);
                Assert.InRange(_rig.Lens(), CameraRig.FAR_LENS + 1f, CameraRig.NEAR_LENS - 1f);
            }
        }
        Assert.Equal(CameraRig.FarPosition, _rig.Holder().LocalPosition);
        Assert.Equal(CameraRig.FAR_LENS, _rig.Lens());
    }
}
