using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>Shrinks its rects from their authored scales on screens narrower than the reference resolution:
/// once before the first frame, or every frame when asked.</summary>
public sealed class ScaleRectByScreenWidth_Generic : Component
{
    public float _scaleFactor = 1f;
    public Vector2 _refResolution = new(1080f, 1920f);
    public RectTransform[] _targetRects = [];
    public bool _alwaysUpdate;

    Vector3[] _initScales = [];

    protected override void WhenStarted()
    {
        _initScales = new Vector3[_targetRects.Length];
        for (int i = 0; i < _targetRects.Length; i++) _initScales[i] = _targetRects[i].LocalScale;
        Setup();
        if (!_alwaysUpdate) Enabled = false;
    }

    protected override void EveryFrame() => Setup();

    public void Setup()
    {
        if (!ScaleRectByScreenWidth_Composed.TryGetNarrowScreenScale(_refResolution, _scaleFactor, out float k)) return;
        for (int i = 0; i < _targetRects.Length && i < _initScales.Length; i++)
            if (_targetRects[i].Alive()) _targetRects[i].LocalScale = _initScales[i] * k;
    }
}
