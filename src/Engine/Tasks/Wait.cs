using Engine.Tweening;

namespace Engine.Tasks;

/// <summary>The engine's waits for async code. Each one counts from the frame after it began (as routine
/// waits do) and resumes the awaiting code in step 6 of the frame it ends in, after the tweens. A cancelled
/// wait ends cancelled: the code after the await never runs.</summary>
public static class Wait
{
    /// <summary>Resumes in the next frame.</summary>
    public static EngineTask NextFrame(CancellationToken cancel = default) => TaskPump.Add(new FrameWait(), cancel);

    /// <summary>Waits the given milliseconds of scaled time: it stands still while the time scale is 0.</summary>
    public static EngineTask Delay(int milliseconds, CancellationToken cancel = default) =>
        TaskPump.Add(new DelayWait(milliseconds, realTime: false), cancel);

    /// <summary>Waits the given milliseconds of real time, whatever the time scale.</summary>
    public static EngineTask DelayRealTime(int milliseconds, CancellationToken cancel = default) =>
        TaskPump.Add(new DelayWait(milliseconds, realTime: true), cancel);

    /// <summary>Checks the condition once per frame from the next frame on; a condition that throws fails the wait.</summary>
    public static EngineTask Until(Func<bool> condition, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return TaskPump.Add(new ConditionWait(condition), cancel);
    }

    /// <summary>Ends when the tween completes or is killed (at once for a tween that is not active).
    /// Cancelling kills the tween.</summary>
    public static EngineTask ForTween(Tween tween, CancellationToken cancel = default) =>
        tween.IsActive ? TaskPump.Add(new TweenWait(tween), cancel) : EngineTask.Done;

    sealed class FrameWait : PendingWait
    {
        public override bool IsOver() => true;
    }

    sealed class DelayWait(int milliseconds, bool realTime) : PendingWait
    {
        // Frame times summed as floats drift; a wait within this of its length is over.
        const double EPSILON = 1e-5;
        readonly double _seconds = Math.Max(0, milliseconds) / 1000.0;
        double _elapsed;

        public override bool IsOver()
        {
            _elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            return _elapsed + EPSILON >= _seconds;
        }
    }

    sealed class ConditionWait(Func<bool> condition) : PendingWait
    {
        public override bool IsOver() => condition();
    }

    sealed class TweenWait(Tween tween) : PendingWait
    {
        public override bool IsOver() => !tween.IsActive;

        public override void WhenCancelled() => tween.Kill();
    }
}

/// <summary>Awaiting a tween directly: <c>await fade;</c> (see <see cref="Wait.ForTween"/>).</summary>
public static class TweenAwaiting
{
    public static EngineTask.Awaiter GetAwaiter(this Tween tween) => Wait.ForTween(tween).GetAwaiter();

    public static EngineTask AsTask(this Tween tween, CancellationToken cancel = default) => Wait.ForTween(tween, cancel);
}
