using Engine;

namespace Roadforge.Common;

/// <summary>Development tool: swings the target frame rate between a low and a high value along a curve,
/// to show how the game copes with an unsteady rate. Works only while debug drawing is on.</summary>
public sealed class UnstableFPS : Component
{
    public Curve _fpsCurve = Curve.EaseInOut();
    public float _changeSpeed = 1f;
    public int _minFPS = 15;
    public int _maxFPS = 120;
    public float _progress;

    protected override void EveryFrame()
    {
        if (!Engine.Rendering.DebugDraw.Enabled) return;
        _progress += Engine.Time.UnscaledDeltaTime * _changeSpeed;
        if (_progress > 1f) _progress -= MathF.Floor(_progress);
        Engine.Time.TargetFrameRate = (int)(_minFPS + (_maxFPS - _minFPS) * MathUtil.Clamp01(_fpsCurve.Evaluate(_progress)));
    }
}
