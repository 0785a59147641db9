using System.Collections;
using Engine;

namespace Roadforge.Common;

/// <summary>Records the pose of every registered interpolated object at the end of each physics step,
/// after the step's moments and the bodies' moves.</summary>
public sealed class InterpolatedTransformUpdater : Component
{
    // Room for the cars and a busy race's bullets, so that the list does not grow mid-race.
    readonly List<InterpolatedTransform> _interpolatedTransform = new(64);
    bool _doUpdate;
    bool _subscribed;
    Routine? _recording;

    /// <summary>Registers interpolated objects as they are enabled and drops them as they are disabled;
    /// those already enabled are registered at once, so none stays at its enable pose.</summary>
    public void SubscribeToEvents()
    {
        if (_subscribed) return;
        _subscribed = true;
        InterpolatedTransform.OnEnabled.Add(AddTransform);
        InterpolatedTransform.OnDisabled.Add(RemoveTransform);
        foreach (var t in Scenes.FindAll<InterpolatedTransform>())
            if (t.IsInterpolating && !_interpolatedTransform.Contains(t)) AddTransform(t);
    }

    public void AddTransform(InterpolatedTransform t)
    {
        _interpolatedTransform.Add(t);
        _doUpdate = true;
    }

    public void RemoveTransform(InterpolatedTransform t)
    {
        _interpolatedTransform.Remove(t);
        if (_interpolatedTransform.Count == 0) _doUpdate = false;
    }

    protected override void WhenEnabled() => _recording = StartRoutine(RecordAfterEachStep());

    protected override void WhenDisabled() => CoroutineHelper.Stop(this, ref _recording);

    protected override void WhenDestroyed()
    {
        InterpolatedTransform.OnEnabled.Remove(AddTransform);
        InterpolatedTransform.OnDisabled.Remove(RemoveTransform);
    }

    IEnumerator RecordAfterEachStep()
    {
        while (true)
        {
            yield return WaitPhysicsStep.Instance;
            if (!_doUpdate) continue;
            for (int i = 0; i < _interpolatedTransform.Count; i++) _interpolatedTransform[i].LateFixedUpdate();
        }
    }
}
