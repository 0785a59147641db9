using System.Numerics;

namespace Engine.UI;

/// <summary>What a camera-space or world-space canvas needs from its camera: where world points land on the
/// screen and which ray a screen point casts. The rendering camera implements it.</summary>
public interface ICanvasCamera
{
    Transform Transform { get; }

    /// <summary>Screen pixels (origin bottom left) in x and y; the distance in front of the camera in z.</summary>
    Vector3 WorldToScreenPoint(Vector3 world);

    /// <summary>The ray through a screen point, with a unit direction.</summary>
    (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint);
}
