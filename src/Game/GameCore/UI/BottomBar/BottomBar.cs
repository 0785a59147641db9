/*
 * Keeps one tab of the menu bar selected and shows the screen that belongs to it. Taps arrive
 * through the static BottomBarButton.OnClick signal, which WhenCreated subscribes to and
 * WhenDestroyed leaves. SetState looks the button up in _buttonStates, swaps the look of the old
 * and new tab, then switches the main canvas. SetMainState goes through the same path, so it
 * follows the same rules as a tap.
 */
using Engine;
using Engine.Diagnostics;
using Roadforge.Common.UI;
using Roadforge.GameCore;

namespace Roadforge.Screens;

/// <summary>A tab's screen and the closed placeholder shown while the tab is locked.</summary>
public struct ButtonState
{
    public UICanvasController? State;
    public SceneObject? ClosedButton;
}

/// <summary>The menu's tab bar: switches the main screen's state, keeps the cards tab locked until it was
/// unlocked, and answers a tab without a screen with a toast.</summary>
public class BottomBar : Component
{
    public const string NOT_READY_TEXT = "It will be opened later";

    public UICanvasController? _mainCanvas;
    public Dictionary<BottomBarButton, ButtonState> _buttonStates = new();
    public BottomBarButton? _selectedButton;
    public BottomBarButton? _mainState;
    public BottomBarButton? _itemsCollectionButton;
    public SimpleTipPopup? _tipPopup;

    ButtonState _selectedState;

    public BottomBarButton? SelectedButton => _selectedButton;

    protected override void WhenCreated()
    {
        if (_mainCanvas is null)
        {
            Logger.Warning($"Main canvas of bottom bar was not setupped. Trying to take parent ({Name})");
            _mainCanvas = Transform.Parent?.SceneObject.GetComponentInParent<UICanvasController>(includeInactive: true);
        }
        BottomBarButton.OnClick.Add(SetState, this);
        SetItemsCollectionButtonLockState(SaveSystem.Instance.Data.PlayerItemCollectionsUnlocked);
    }

    /// <summary>
    /// Marks the preset tab with its selected look without animating. The main canvas is not
    /// switched here, so its first screen has to come from elsewhere.
    /// </summary>
    protected override void WhenStarted()
    {
        if (_selectedButton is null) return;
        _selectedButton.Select(fast: true);
        if (_buttonStates.TryGetValue(_selectedButton, out var state)) _selectedState = state;
    }

    protected override void WhenDestroyed() => BottomBarButton.OnClick.Remove(SetState);

    public void SetState(BottomBarButton button)
    {
        // The lookup comes before the same-button check, so a button without an entry shows the
        // toast on each tap and leaves the selection as it was.
        if (!_buttonStates.TryGetValue(button, out var entry))
        {
            _tipPopup?.Show(NOT_READY_TEXT, 1f);
            return;
        }
        if (button == _selectedButton) return;
        _selectedButton?.Unselect();
        _selectedButton = button;
        button.Select(fast: false);
        _selectedState = entry;
        _mainCanvas?.SetState(entry.State, 0f);
    }

    public void SetMainState()
    {
        if (_mainState is not null) SetState(_mainState);
    }

    public void SetItemsCollectionButtonLockState(bool unlocked)
    {
        if (_itemsCollectionButton is null) return;
        // The placeholder and the tab are opposites: with unlocked false the placeholder shows and
        // the tab hides. A missing placeholder does not stop the tab itself from being switched.
        if (_buttonStates.TryGetValue(_itemsCollectionButton, out var entry) && entry.ClosedButton.Alive())
            entry.ClosedButton.SetActive(!unlocked);
        _itemsCollectionButton.SceneObject.SetActive(unlocked);
    }
}
