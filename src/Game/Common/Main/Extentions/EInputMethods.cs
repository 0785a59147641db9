using Engine;

namespace Roadforge.Common;

/// <summary>Keyboard movement for prototypes.</summary>
public static class EInputMethods
{
    const float DIAGONAL = 0.70710677f;

    /// <summary>D/A and W/S as −1, 0 or 1; a diagonal is scaled to unit length.</summary>
    public static void TopDownGame2D(out float horizontalMove, out float verticalMove)
    {
        horizontalMove = Horizontal();
        verticalMove = Engine.Input.GetKey(Key.W) ? 1f : Engine.Input.GetKey(Key.S) ? -1f : 0f;
        if (horizontalMove != 0f && verticalMove != 0f)
        {
            horizontalMove *= DIAGONAL;
            verticalMove *= DIAGONAL;
        }
    }

    /// <summary>D/A as −1, 0 or 1; jump on the frame W is pressed; crouch while S is held.</summary>
    public static void PlatformGame2D(out float horizontalMove, out bool jump, out bool crouch)
    {
        horizontalMove = Horizontal();
        jump = Engine.Input.GetKeyDown(Key.W);
        crouch = Engine.Input.GetKey(Key.S);
    }

    static float Horizontal() => Engine.Input.GetKey(Key.D) ? 1f : Engine.Input.GetKey(Key.A) ? -1f : 0f;
}
