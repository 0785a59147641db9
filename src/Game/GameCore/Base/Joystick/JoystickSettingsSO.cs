using Engine.Content;

namespace Roadforge.GameCore;

/// <summary>The on-screen joystick's sizes, at the canvas's reference resolution, and its default behaviour.</summary>
public sealed class JoystickSettingsSO : IValidated
{
    /// <summary>Radius of the move zone.</summary>
    public float JoystickRadius = 150f;

    /// <summary>Radius of the stick picture.</summary>
    public float StickSpriteRadius = 30f;

    /// <summary>Used while the save holds no choice.</summary>
    public JoystickBehaviours DefaultJoystickBehaviour = JoystickBehaviours.Fixed;

    /// <summary>False hides both pictures for good; the joystick still works.</summary>
    public bool RenderJoystickOnUI = true;

    public void Validate(ValidationReport report)
    {
        report.Above(nameof(JoystickRadius), JoystickRadius, 0);
        report.InRange(nameof(StickSpriteRadius), StickSpriteRadius, 0, JoystickRadius);
        if (DefaultJoystickBehaviour is not (JoystickBehaviours.Fixed or JoystickBehaviours.Dynamic))
            report.Error(nameof(DefaultJoystickBehaviour), $"is {DefaultJoystickBehaviour}, must be {JoystickBehaviours.Fixed} or {JoystickBehaviours.Dynamic}");
    }
}
