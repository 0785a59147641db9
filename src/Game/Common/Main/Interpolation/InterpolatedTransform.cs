using Engine;

namespace Roadforge.Common;

/// <summary>An object moved in physics steps and shown between its last two step poses, one step behind.
/// Restores its true pose before any other physics-step work, so game code continues from there.</summary>
[ExecutionOrder(Interpolation_Controller.ORDER + 1)]
public abstract class InterpolatedTransform : Component
{
    public static readonly Signal<InterpolatedTransform> OnEnabled = new();
    public static readonly Signal<InterpolatedTransform> OnDisabled = new();

    /// <summary>Between its enabled and disabled moments.</summary>
    internal bool IsInterpolating { get; private set; }

    protected override void WhenEnabled()
    {
        IsInterpolating = true;
        OnEnabled.Raise(this);
        ForgetPreviousTransforms();
    }

    protected override void WhenDisabled()
    {
        IsInterpolating = false;
        OnDisabled.Raise(this);
    }

    /// <summary>Both recorded poses := the current one, so a teleport shows no sweep from the old place.</summary>
    public abstract void ForgetPreviousTransforms();

    /// <summary>Records the pose a physics step produced.</summary>
    public abstract void LateFixedUpdate();
}
