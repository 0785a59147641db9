using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

public enum PopupResults
{
    Closed = 0,
    Accepted = 1,
    Denied = 2,
}

/// <summary>A button that closes its popup with a result.</summary>
public sealed class PopupButton
{
    public PopupResults ClickResult;
    public Button? ButtonReferece;
}

/// <summary>A canvas with result buttons: each click reports its result to the opener's callback before
/// the popup hides. Subclasses add show operations that take their data and a callback.</summary>
public class UIPopup : UICanvasController
{
    public static readonly Signal<UIPopup> OnOpen = new();
    public static readonly Signal<UIPopup> OnClose = new();

    public readonly Signal OnPopupOpen = new();
    public readonly Signal OnPopupClose = new();

    /// <summary>When shown, the popup becomes the last of its siblings, so it draws over them.</summary>
    public bool _showOnTopOtherUIElements;
    public PopupButton[] _popupButtons = [];
    public float _popupDisappearFadeDuration = 0.2f;
    public float _popupAppearFadeDuration = 0.2f;
    public bool _hidePopupOnResult = true;

    PopupResults _result = PopupResults.Closed;
    Action<PopupResults>? _onResultCallback;

    public PopupResults Result => _result;

    public bool SelfHideOnResult => _hidePopupOnResult;

    /// <summary>Replaces the callback; null clears it. It stays set after a result.</summary>
    public void SetResultCallback(Action<PopupResults>? callback) => _onResultCallback = callback;

    public void Show() => EnableCanvas(true, _popupAppearFadeDuration);

    public void Hide() => EnableCanvas(false, _popupDisappearFadeDuration);

    public void InvokeResultCallback() => _onResultCallback?.Invoke(_result);

    public PopupButton? GetButton(PopupResults withResult) =>
        Array.Find(_popupButtons, b => b.ClickResult == withResult);

    // Once per popup, so one click gives one result however often set-up runs.
    protected override void InitReferencesOnce()
    {
        base.InitReferencesOnce();
        foreach (var entry in _popupButtons)
        {
            if (entry.ButtonReferece is not { } button) continue;
            switch (entry.ClickResult)
            {
                case PopupResults.Accepted: button.Clicked.Add(OnPlayerAcceptClicked); break;
                case PopupResults.Denied: button.Clicked.Add(OnPlayerDenyClicked); break;
                case PopupResults.Closed: button.Clicked.Add(OnPlayerCloseClicked); break;
            }
        }
    }

    public override void EnableCanvas(bool active, float fadeDuration)
    {
        if (active)
        {
            if (_showOnTopOtherUIElements) Transform.SetAsLastSibling();
            base.EnableCanvas(true, fadeDuration);
            OnOpen.Raise(this);
            OnPopupOpen.Raise();
        }
        else
        {
            base.EnableCanvas(false, fadeDuration);
            OnClose.Raise(this);
            OnPopupClose.Raise();
        }
    }

    public virtual void OnPlayerAcceptClicked() => ReportResult(PopupResults.Accepted);

    public virtual void OnPlayerDenyClicked() => ReportResult(PopupResults.Denied);

    public virtual void OnPlayerCloseClicked() => ReportResult(PopupResults.Closed);

    /// <summary>The callback runs before the popup starts hiding, so it may open another popup or switch screens.</summary>
    protected void ReportResult(PopupResults result)
    {
        _result = result;
        _onResultCallback?.Invoke(result);
        if (_hidePopupOnResult) EnableCanvas(false, _popupDisappearFadeDuration);
    }
}
