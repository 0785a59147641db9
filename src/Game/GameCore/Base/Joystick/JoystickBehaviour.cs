using System.Numerics;

namespace Roadforge.GameCore;

/// <summary>How the joystick turns a finger into a direction and a strength. Positions are screen pixels;
/// screen right maps to +x and screen up to +z.</summary>
public abstract class JoystickBehaviour
{
    public const float EPSILON = 1e-5f;

    /// <summary>Strength, 0 to 1.</summary>
    public float MoveCoef;

    /// <summary>Keeps its last value when the finger lifts or sits on the centre.</summary>
    public Vector3 MoveDirection = new(0f, 0f, 1f);

    protected readonly Joystick _joystick;
    protected Vector2 _circleCenter;
    protected Vector2 _touchPos;
    protected Vector2 _fingerDirection;

    /// <summary>Carries over the centre and the touch of the joystick's previous behaviour, when it has one.</summary>
    protected JoystickBehaviour(Joystick joystick)
    {
        _joystick = joystick;
        joystick.Behaviour?.RetrieveData(out _circleCenter, out _touchPos);
    }

    public Vector3 Movement => MoveDirection * MoveCoef;

    /// <summary>The centre goes where the finger went down, and the pictures show there.</summary>
    public virtual void OnTouchBegan(Vector2 atPosition)
    {
        _circleCenter = atPosition;
        _touchPos = atPosition;
        _joystick.IsVisible = true;
        _joystick.UpdatePositions(_circleCenter, _circleCenter);
    }

    public void OnTouchMove(Vector2 currentPosition)
    {
        _touchPos = currentPosition;
        float r = _joystick.JoystickScaledBackgroundRadius;
        var offset = currentPosition - _circleCenter;
        float d = offset.Length();
        if (d < EPSILON)
        {
            MoveCoef = 0f;
            _joystick.UpdatePositions(_circleCenter, _circleCenter);
            return;
        }
        var u = offset / d;
        _fingerDirection = u;
        MoveDirection = new Vector3(u.X, 0f, u.Y);
        MoveCoef = Math.Clamp(d / r, 0f, 1f);
        PlaceStick(u, d, r);
    }

    public virtual void OnTouchRelease()
    {
        MoveCoef = 0f;
        _fingerDirection = Vector2.Zero;
        _joystick.IsVisible = false;
    }

    public virtual void RetrieveData(out Vector2 center, out Vector2 touch)
    {
        center = _circleCenter;
        touch = _touchPos;
    }

    /// <summary>Places the stick (and the centre, for behaviours that move it) for a finger at distance d in unit
    /// direction u from the centre, with the move-zone radius r.</summary>
    protected abstract void PlaceStick(Vector2 u, float d, float r);
}

/// <summary>The centre stays where the touch began; the stick stops at the rim.</summary>
public sealed class FixedJoysticBehaviour(Joystick joystick) : JoystickBehaviour(joystick)
{
    protected override void PlaceStick(Vector2 u, float d, float r) =>
        _joystick.UpdatePositions(_circleCenter, _circleCenter + u * r * MoveCoef);
}

/// <summary>A finger beyond the rim drags the centre along behind it.</summary>
public sealed class DynamicJoysticBehaviour(Joystick joystick) : JoystickBehaviour(joystick)
{
    protected override void PlaceStick(Vector2 u, float d, float r)
    {
        if (d > r) _circleCenter += u * (d - r);
        _joystick.UpdatePositions(_circleCenter, _circleCenter + u * MoveCoef * r);
    }
}
