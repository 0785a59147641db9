using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Roadforge.Common.UI;

/// <summary>Keeps the horizontal view of a reference resolution on screens narrower than it (and on wider
/// ones too when asked), fitted once before the first frame.</summary>
public sealed class CameraConstantWidth : Component
{
    public Vector2 _refResolution = new(1080f, 1920f);
    public bool _useOnWideScreens;

    /// <summary>0 keeps the reference width, 1 keeps the camera's own height; between blends the two.</summary>
    public float WidthOrHeight;

    float _targetAspect;
    float _initialFov;
    float _horizontalFov = 120f;

    protected override void WhenStarted()
    {
        _targetAspect = _refResolution.X / _refResolution.Y;
        if (SceneObject.GetComponentInChildren<Camera>(includeInactive: true) is not { } camera) return;
        float blend = Math.Clamp(WidthOrHeight, 0f, 1f);
        if (camera.Orthographic)
        {
            float size = camera.OrthographicSize;
            float widthSize = size * (_targetAspect / camera.Aspect);
            if (size < widthSize) camera.OrthographicSize = widthSize + (size - widthSize) * blend;
            return;
        }
        _initialFov = camera.FieldOfView;
        _horizontalFov = 2f * MathF.Atan(MathF.Tan(_initialFov * MathUtil.Deg2Rad / 2f) * _targetAspect) * MathUtil.Rad2Deg;
        float vertical = CalcVerticalFov(_horizontalFov, camera.Aspect);
        if (vertical > camera.FieldOfView || _useOnWideScreens)
            camera.FieldOfView = vertical + (_initialFov - vertical) * blend;
    }

    /// <summary>The vertical field of view, in degrees, that shows the given horizontal one at that aspect.</summary>
    public static float CalcVerticalFov(float hFovInDeg, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(hFovInDeg * MathUtil.Deg2Rad / 2f) / aspectRatio) * MathUtil.Rad2Deg;
}
