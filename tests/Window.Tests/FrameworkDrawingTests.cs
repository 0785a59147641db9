/*
 * Checks which layer covers which when the UI manager, a screen, its popup and a load screen are
 * drawn together. The build callback lays out the objects and SceneSetup starts the container. The
 * test then takes one shot with the popup shown and another under a half-closed cover, comparing
 * the same two points in both.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Roadforge.Common.UI;
using Xunit;
using static Window.Tests.TestWindow;

namespace Window.Tests;

/// <summary>The game's UI framework drawn in a real window: a screen and a popup over it, shown through the UI
/// manager, then a fade load screen held half way over both. The view is 540 × 960, half the reference size.</summary>
public sealed class FrameworkDrawingTests
{
    static readonly Color s_backdrop = new(0.2f, 0.6f, 0.3f);
    static readonly Color s_popupPanel = new(0.9f, 0.55f, 0.1f);

    sealed class GarageScreen : UICanvasController { }

    sealed class ConfirmPopup : UIPopup { }

    sealed class SceneSetup : Component
    {
        /// <summary>
        /// Filled in after AddComponent has returned, so this relies on WhenCreated running later
        /// than that, when the container is known.
        /// </summary>
        public SceneUIContainer Container = null!;

        protected override void WhenCreated() => Container.Setup();
    }

    /// <summary>
    /// Adds the canvas parts before the controller, so they are already on the object when the
    /// controller arrives.
    /// </summary>
    static T ScreenCanvas<T>(string name, Transform parent) where T : UICanvasController, new()
    {
        var obj = SceneObject.CreateUI(name, parent);
        obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<CanvasRaycaster>();
        return obj.AddComponent<T>();
    }

    [WindowFact]
    public void A_half_shown_fade_load_screen_darkens_the_screen_and_the_popup_shown_over_it()
    {
        ConfirmPopup popup = null!;
        Image panel = null!;
        using var window = new TestWindow(() =>
        {
            new SceneObject("UIManager").AddComponent<UIManager>();
            new SceneObject("LoadScreenManager").AddComponent<LoadScreenManager>();
            var setup = new SceneObject("Scene setup").AddComponent<SceneSetup>();
            var container = new SceneObject("Scene UI").AddComponent<SceneUIContainer>();
            setup.Container = container;
            var garage = ScreenCanvas<GarageScreen>("Garage", container.Transform);
            // The zero size does not matter, as Stretch then makes the backdrop fill its parent.
            Panel("Backdrop", garage.Transform, Vector2.Zero, Vector2.Zero, s_backdrop).RectTransform.Stretch();
            popup = ScreenCanvas<ConfirmPopup>("Confirm", garage.Transform);
            // Without a fade the popup has its full colour in the very first shot.
            popup._popupAppearFadeDuration = 0f;
            panel = Panel("Panel", popup.Transform, new Vector2(0f, 300f), new Vector2(700f, 500f), s_popupPanel);
            container._canvasToActivate = garage;
        });
        // Setup has run by now, and the popup must stay hidden until Show is called.
        Assert.False(popup.SceneObject.ActiveSelf);
        popup.Show();

        var plain = window.Shoot();
        var panelCentre = UIGeometry.GetScreenRect(panel.RectTransform, null).Center;
        // The view is half the reference size, so the 300 units above the centre become 150
        // pixels: 480 + 150 = 630.
        Assert.Equal(new Vector2(270f, 630f), panelCentre);
        // The panel covers 350 × 250 pixels, x from 95 to 445, so this point shows the bare
        // backdrop.
        var backdropPoint = new Vector2(60f, 100f);
        AssertPixel(plain, panelCentre, s_popupPanel, "the popup panel's centre");
        AssertPixel(plain, backdropPoint, s_backdrop, "the screen's backdrop");

        // The cover holds at half for the shot, however long the frames take.
        var screen = LoadScreenManager.CreateLoadScreen(LoadScreens.FadeInOut)!;
        // A constant curve keeps the cover at 0.5 whatever time has passed.
        screen._transitionIn = Curve.Constant(0.5f);
        // A transition of 600 seconds cannot finish during the shot, so the state is still Showing
        // below.
        screen.TransitionInTime = 600f;
        LoadScreenManager.ShowLoadScreen(screen, null);

        var covered = window.Shoot();
        Assert.Equal(LoadScreenState.Showing, screen.CurrentState);
        // Each point must be the even mix of its colour in the first shot and the cover's. An
        // unchanged popup panel would mean the popup is drawn over the load screen.
        foreach (var (point, under, what) in new[] { (panelCentre, s_popupPanel, "the popup panel"), (backdropPoint, s_backdrop, "the backdrop") })
            AssertPixel(covered, point, Color.Lerp(under, LoadScreenTemplates.CoverColor, 0.5f), $"{what} under the half cover");
    }
}
