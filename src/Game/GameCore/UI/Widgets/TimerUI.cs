using Engine;
using Roadforge.Common;
using Roadforge.Game;
using UIText = Engine.UI.Text;

namespace Roadforge.Screens;

/// <summary>A whole-second countdown shown as mm:ss, optionally draining a linked filler. Its completion goes
/// through a gate, so a tutorial can hold the round and let the pending completion out later.</summary>
public class TimerUI : Component
{
    public readonly Signal OnComplete = new();

    public UIText? _timerText;

    Routine? _timerCoroutine;
    IFiller? _linkedFiller;
    TimeManager? _timeManager;
    float _timerSecondsTotal;
    bool _completed;
    bool _canInvokeOnCompletedEvent = true;
    // Completed while the gate was closed: the one report still owed.
    bool _completionUnreported;

    public bool IsRunning => _timerCoroutine is not null;

    public bool Completed => _completed;

    public bool CanInvokeOnCompletedEvent => _canInvokeOnCompletedEvent;

    public float TimerSecondsTotal => _timerSecondsTotal;

    protected override void WhenCreated()
    {
        if (!_timeManager.Alive()) _timeManager = TimeManager.Instance;
    }

    TimeManager Manager => _timeManager.Alive() ? _timeManager : _timeManager = TimeManager.Instance;

    /// <summary>Replaces a running countdown without completing it. A time of 0 or less completes at once.</summary>
    public void RunTimer(float forSeconds, bool unscaled)
    {
        StopRunning();
        _completed = false;
        _completionUnreported = false;
        _timerSecondsTotal = forSeconds;
        if (!(forSeconds > 0f))
        {
            SetSeconds(0f);
            return;
        }
        ShowSeconds(forSeconds);
        _timerCoroutine = Manager.RunTimerInt(forSeconds, unscaled, SetSeconds);
    }

    /// <summary>The tick: the time left, and the completion at 0.</summary>
    public void SetSeconds(float seconds)
    {
        ShowSeconds(seconds);
        if (seconds > 0f) return;
        _timerCoroutine = null;
        _completed = true;
        if (_canInvokeOnCompletedEvent) OnComplete.Raise();
        else _completionUnreported = true;
    }

    void ShowSeconds(float seconds)
    {
        if (seconds < 0f) seconds = 0f;
        if (_timerText is not null) _timerText.Content = TimeManager.FormatTime00x00((int)seconds);
        // A countdown of no length has nothing left to show.
        _linkedFiller?.SetFill(_timerSecondsTotal > 0f ? seconds / _timerSecondsTotal : 0f);
    }

    public void SetLinkedFiller(IFiller? filler) => _linkedFiller = filler;

    /// <summary>Stops the countdown; with completeOld an unfinished one reports its completion regardless of the gate.</summary>
    public void StopTimer(bool completeOld)
    {
        bool wasRunning = IsRunning;
        StopRunning();
        if (completeOld && wasRunning && !_completed)
        {
            _completed = true;
            OnComplete.Raise();
        }
    }

    /// <summary>Opens or closes the completion gate; opening with <paramref name="raiseCompleteEventIfCompleted"/>
    /// reports a completion that happened while it was closed, once.</summary>
    public void CanInvokeOnCompleteEvent(bool active, bool raiseCompleteEventIfCompleted)
    {
        _canInvokeOnCompletedEvent = active;
        if (!active || !raiseCompleteEventIfCompleted || !_completed || !_completionUnreported) return;
        _completed = false;
        _completionUnreported = false;
        OnComplete.Raise();
    }

    void StopRunning()
    {
        if (_timerCoroutine is null) return;
        if (TimeManager.IsExist) Manager.StopTimer(ref _timerCoroutine);
        _timerCoroutine = null;
    }

    protected override void WhenDestroyed() => StopRunning();
}
