using Engine;
using Roadforge.Common;
using Roadforge.Common.UI;

namespace Roadforge.Screens;

/// <summary>Base of the small popups that accept themselves a moment after they show, so the stage flow that
/// waits for their callback goes on. The wait runs on the persistent runner and lives as long as the popup:
/// hiding the popup (or its canvas) cannot end it, destroying it does.</summary>
public abstract class AutoAcceptPopup : UIPopup
{
    public float _hideDelay = 1f;

    Routine? _autoAccept;

    // Made once: every show waits with it.
    CoroutineHelper.VoidAction? _acceptIfAlive;

    protected void AcceptAfterHideDelay()
    {
        CoroutineHelper.Stop(ref _autoAccept);
        _autoAccept = CoroutineHelper.WaitForAction(_acceptIfAlive ??= AcceptIfAlive, _hideDelay, unscaledTime: true);
    }

    void AcceptIfAlive()
    {
        _autoAccept = null;
        if (IsAlive) OnPlayerAcceptClicked();
    }

    protected override void WhenDestroyed()
    {
        if (CoroutineHelper.IsInstanceExist) CoroutineHelper.Stop(ref _autoAccept);
    }
}
