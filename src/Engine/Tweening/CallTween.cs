namespace Engine.Tweening;

/// <summary>A tween with no value: a callback on a sequence's timeline, or a delayed call.</summary>
internal sealed class CallTween : TweenCore
{
    internal static CallTween Create(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = TweenPool<CallTween>.Rent();
        call.Begin(0f, inRealTime: false);
        call.whenCompleted = callback;
        return call;
    }

    protected override void ReturnToPool() => TweenPool<CallTween>.Return(this);

    protected override void Capture() { }

    protected override void Render(double oldPosition, double newPosition) { }

    protected override void ShowStart() { }
}
