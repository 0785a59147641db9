/*
 * Drives the preparation screen: it hides both popups when references are set up, wires the trash
 * button's hint, and passes visibility changes on to the connected canvases. Other code reaches
 * the trash, buy and Go buttons through the properties and shows or hides messages through the
 * panel methods. The widgets are optional, so a missing one turns its call into a no-op.
 */
using Engine.UI;
using Roadforge.Common.UI;
using Roadforge.Game;

namespace Roadforge.Screens;

/// <summary>The prepare-round screen: the buy button with its price, the trash button to sell dragged items, the Go
/// button, a toast for short errors and a waiting panel.</summary>
public sealed class PrepareRaceState : UICanvasController
{
    public PrepareLevelStageSO? _prepareLevelSettings;
    public TrashButton? _trashButton;
    public CostButton? _buyItemButton;
    public Button? _goBattleButton;
    public TextPanelPopup? _waitingForOpponentPanel;
    public UICanvasController[] _connectedControllers = [];
    public SimpleTipPopup? _bottomButtonsErrorMessage;

    public TrashButton? TrashButton => _trashButton;
    public CostButton? BuyItemButton => _buyItemButton;
    public Button? GoBattleButton => _goBattleButton;

    public override void InitReferences()
    {
        base.InitReferences();
        // Popups that start active are switched off here, so neither is on screen before something
        // asks for it.
        if (_waitingForOpponentPanel is { } panel && panel.SceneObject.ActiveSelf) panel.SceneObject.SetActive(false);
        if (_bottomButtonsErrorMessage is { } toast && toast.SceneObject.ActiveSelf) toast.SceneObject.SetActive(false);
    }

    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        _trashButton?.OnClick?.Add(ShowTrashHint, this);
    }

    void ShowTrashHint() => ShowButtonsErrorMessage(_prepareLevelSettings?.OnTrashButtonClickText ?? "", 1f);

    public override void EnableCanvas(bool active, float fadeDuration)
    {
        base.EnableCanvas(active, fadeDuration);
        // The connected canvases follow this one with the same state and fade time.
        foreach (var controller in _connectedControllers) controller.EnableCanvas(active, fadeDuration);
    }

    public void ShowWaitingForOpponentPanel(string text) => _waitingForOpponentPanel?.Show(text, 0.35f);

    public void HideWaitingForOpponentPanel() => _waitingForOpponentPanel?.Hide(0.2f);

    public void ShowButtonsErrorMessage(string message, float stayTimeCoef) => _bottomButtonsErrorMessage?.Show(message, 1f);
}
