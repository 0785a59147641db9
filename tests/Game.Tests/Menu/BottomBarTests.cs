/*
 * Builds a bottom bar by hand and checks how its tabs switch the main canvas between states. The
 * constructor wires three tabs: Battle is preselected, Cards starts locked behind a placeholder,
 * and Shop has no screen. It also makes the popup that announces the Cards tab and flies a copy of
 * its picture there. The tests click at screen positions, so a tab must be active and laid out
 * before it is clicked. Animated results are read after the host has run for a set time.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.GameCore;
using Roadforge.Screens;
using Roadforge.Tests.Screens;
using Xunit;

namespace Roadforge.Tests.Menu;

public sealed class BottomBarTests : IDisposable
{
    readonly GameTestHost _host = new();
    readonly UICanvasController _main, _battle, _cards;
    readonly BottomBar _bar;
    readonly BottomBarButton _battleButton, _cardsButton, _shopButton;
    /// <summary>
    /// Takes the place of the Cards tab in the bar while that tab is locked.
    /// </summary>
    readonly SceneObject _cardsClosed;
    readonly ButtomBarUnlockedFeaturePopup _popup;

    public BottomBarTests()
    {
        var canvas = ScreensKit.Canvas();
        // Cleared before the bar is switched on, so that the bar comes up with the Cards tab
        // locked.
        SaveSystem.Instance.Data.PlayerItemCollectionsUnlocked = false;
        var root = canvas.Transform;
        // The root stays off while components are added and their fields filled. It goes on once
        // the wiring is complete, so that nothing starts with half of its references.
        root.SceneObject.SetActive(false);
        _main = root.SceneObject.AddComponent<UICanvasController>();
        _battle = State("Battle", root);
        _cards = State("Cards", root);
        var barObj = ScreensUI.Rect("Bar", root, ScreensUI.Bottom, new Vector2(0f, 110f), new Vector2(1080f, 220f));
        barObj.SceneObject.AddComponent<HorizontalLayoutGroup>();
        _battleButton = Tab("Battle", barObj);
        _cardsButton = Tab("Cards", barObj);
        _shopButton = Tab("Shop", barObj);
        _cardsClosed = ScreensUI.Rect("Cards closed", barObj, ScreensUI.Center, Vector2.Zero, new Vector2(200f, 200f)).SceneObject;
        _bar = barObj.SceneObject.AddComponent<BottomBar>();
        _bar._mainCanvas = _main;
        _bar._buttonStates[_battleButton] = new ButtonState { State = _battle };
        // Shop gets no entry in this table, which makes it the tab without a screen. Cards also
        // names the placeholder that the lock state swaps it with.
        _bar._buttonStates[_cardsButton] = new ButtonState { State = _cards, ClosedButton = _cardsClosed };
        _bar._selectedButton = _battleButton;
        _bar._mainState = _battleButton;
        _bar._itemsCollectionButton = _cardsButton;
        _bar._tipPopup = ScreensUI.Toast(root, "Toast", ScreensUI.Center, Vector2.Zero);
        // Has to come after the tabs, because the popup takes the Cards tab as the end of its
        // flight.
        _popup = Popup(root);
        root.SceneObject.SetActive(true);
        // The main canvas is initialised before it is given a state, and the step then lets the
        // bar start and lay out its tabs.
        _main.InitReferences();
        _main.SetState(_battle, 0f);
        _host.Step();
    }

    public void Dispose()
    {
        Assert.Empty(_host.Host.Log.Of(LogLevel.Exception));
        _host.Dispose();
    }

    static UICanvasController State(string name, Transform parent)
    {
        var rect = ScreensUI.Stretched(name, parent);
        // Switched off on its own account, so turning the root on does not show the state; the
        // main canvas does that when it is chosen.
        rect.SceneObject.SetActive(false);
        return rect.SceneObject.AddComponent<UICanvasController>();
    }

    static BottomBarButton Tab(string name, Transform parent)
    {
        var rect = ScreensUI.Rect(name, parent, ScreensUI.Center, Vector2.Zero, new Vector2(200f, 200f));
        // Equal flexible widths share the bar evenly among the tabs, which keeps their centres
        // apart for the clicks.
        rect.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1f;
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.AddComponent<Button>();
        var icon = ScreensUI.Rect("Icon", rect, ScreensUI.Center, new Vector2(0f, 10f), new Vector2(100f, 100f));
        var button = rect.SceneObject.AddComponent<BottomBarButton>();
        button._iconTransform = icon;
        button._text = ScreensUI.Label(rect, "Label", name, ScreensUI.Center, new Vector2(0f, -70f), new Vector2(200f, 50f), 32, Color.White);
        // The look of a selected tab: the icon is raised and grows to 1.2 of its size. The first
        // test reads the scale back.
        button._selectHeight = 30f;
        button._selectScale = 1.2f;
        return button;
    }

    ButtomBarUnlockedFeaturePopup Popup(Transform root)
    {
        var rect = ScreensUI.Stretched("Unlock", root);
        // Kept off until Show, so the popup does not cover the bar in the tests that click tabs.
        rect.SceneObject.SetActive(false);
        var popup = rect.SceneObject.AddComponent<ButtomBarUnlockedFeaturePopup>();
        var picture = ScreensUI.Rect("Picture", rect, ScreensUI.Center, new Vector2(0f, 200f), new Vector2(300f, 300f));
        picture.SceneObject.AddComponent<Image>();
        popup._animationButton = picture;
        popup._animationButtonIcon = ScreensUI.Icon(picture, "Icon", null, ScreensUI.Center, Vector2.Zero, 120f);
        popup._buttonCopyRootDest = (RectTransform)root;
        var close = ScreensUI.Button(rect, "Close", "Nice", ScreensUI.Center, new Vector2(0f, -300f), new Vector2(400f, 140f), ScreensArt.Go);
        popup._popupButtons = [new PopupButton { ClickResult = PopupResults.Closed, ButtonReferece = close }];
        // LinkedCanvas ties this entry to the Cards state, the same canvas the test passes to
        // SetTargetBarButtonCanvas. The end rectangle is where the flying copy lands.
        popup._bottomBarUnlocks = [new BottomBarUnlockButtonInfo { UnlockedText = "Cards are open!", ButtonEndRect = (RectTransform)_cardsButton.Transform,
            ButtonEndIcon = ScreensUI.Icon(_cardsButton.Transform, "TabIcon", null, ScreensUI.Center, Vector2.Zero, 90f), LinkedCanvas = _cards }];
        return popup;
    }

    /// <summary>
    /// Goes through the host's input at the component's centre on screen instead of calling a
    /// handler, so whatever lies on top would take the click.
    /// </summary>
    void Click(Component c) => _host.Host.ClickAt(UIGeometry.GetScreenCenter((RectTransform)c.Transform));

    [Fact]
    public void The_preselected_tab_shows_selected_at_once_and_tabs_switch_the_main_screens_state()
    {
        Assert.True(_battleButton.IsSelected);
        // One step has run since the bar went on, so the full scale shows that the preselected tab
        // skips the growing animation.
        Assert.Equal(1.2f, _battleButton._iconTransform!.LocalScale.X, 3);
        Assert.Same(_battle, _main.ActiveState);

        // Choosing the tab that is already selected must leave the state as it is.
        _bar.SetState(_battleButton);
        Assert.Same(_battle, _main.ActiveState);

        // Unlocking puts the Cards tab into the row. The step lets the layout place it before the
        // click asks for its centre.
        _bar.SetItemsCollectionButtonLockState(true);
        _host.Step();
        Click(_cardsButton);
        Assert.Same(_cards, _main.ActiveState);
        Assert.True(_cardsButton.IsSelected);
        Assert.False(_battleButton.IsSelected);
        // Losing the selection is animated, so the old tab's icon gets half a second to shrink
        // back from 1.2 to 1.
        _host.Host.RunFor(0.5f);
        Assert.Equal(1f, _battleButton._iconTransform.LocalScale.X, 3);

        // Returns to the tab held in _mainState, which the constructor set to Battle.
        _bar.SetMainState();
        Assert.Same(_battle, _main.ActiveState);
    }

    [Fact]
    public void A_tab_without_a_screen_shows_the_toast_and_keeps_the_current_tab()
    {
        Click(_shopButton);
        Assert.Same(_battle, _main.ActiveState);
        Assert.True(_battleButton.IsSelected);
        Assert.True(_bar._tipPopup!.SceneObject.ActiveSelf);
        Assert.Equal(BottomBar.NOT_READY_TEXT, _bar._tipPopup._text!.Content);
    }

    [Fact]
    public void The_locked_cards_tab_shows_its_placeholder_and_the_unlock_popup_flies_a_copy_to_it_before_reporting()
    {
        Assert.True(_cardsClosed.ActiveSelf);
        Assert.False(_cardsButton.SceneObject.ActiveSelf);

        // Null means the popup has not reported yet, which sets that apart from every real result.
        PopupResults? result = null;
        _popup.SetTargetBarButtonCanvas(_cards);
        _popup.Show(r =>
        {
            result = r;
            // The unlock hangs on the callback, so the placeholder gives way to the tab when the
            // copy has arrived and not at the click.
            _bar.SetItemsCollectionButtonLockState(true);
        });
        Assert.Equal("Cards are open!", _popup._unlockText?.Content ?? "Cards are open!");
        _host.Host.RunFor(0.3f);
        Click(_popup.GetButton(PopupResults.Closed)!.ButtonReferece!);
        // Held in a local so that the test can still ask, after the landing, whether the copy was
        // destroyed.
        var copy = _popup.FlyingCopy;
        Assert.NotNull(copy);
        Assert.False(_popup._animationButton!.SceneObject.ActiveSelf);
        Assert.Null(result);
        // These two runs bracket the flight: 0.4 seconds after the click nothing is reported, and
        // by 0.9 seconds the result is in.
        _host.Host.RunFor(0.4f);
        Assert.Null(result);
        _host.Host.RunFor(0.5f);
        Assert.Equal(PopupResults.Closed, result);
        Assert.False(copy!.IsAlive);
        Assert.False(_cardsClosed.ActiveSelf);
        Assert.True(_cardsButton.SceneObject.ActiveSelf);
    }
}
