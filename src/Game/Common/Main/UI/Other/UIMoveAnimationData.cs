using System.Numerics;
using Engine;
using Engine.UI;

namespace Roadforge.Common.UI;

/// <summary>One element that slides between its shown place and a hidden place off its edge. The hidden place
/// is pushed further out by the safe-area inset on the edge the element sits at, so nothing peeks out beside a notch.</summary>
public sealed class UIMoveAnimationData
{
    public RectTransform? _elementsContainer;

    /// <summary>From the shown to the hidden position, in canvas units.</summary>
    public Vector2 _hideMoveDelta;
    public Curve _appearMoveCurve = Curve.Linear();
    public Curve _hideMoveCurve = Curve.Linear();

    Vector2 _hidenAchoredPositionWithSafeArea;
    Vector2 _initRectAnchoredPosition;
    RectSnapTypes _snappedTo = RectSnapTypes.None;
    SafeArea? _connectedSafeArea;

    RectTransform Container => _elementsContainer ?? throw new InvalidOperationException("A sliding element names no container.");

    /// <summary>Takes the container's current place as its shown place.</summary>
    public void Init()
    {
        _initRectAnchoredPosition = Container.AnchoredPosition;
        _hidenAchoredPositionWithSafeArea = _initRectAnchoredPosition + _hideMoveDelta;
        _snappedTo = Container.GetSnapType();
        _connectedSafeArea = Container.Parent?.SceneObject.GetComponent<SafeArea>();
    }

    public void Appear(float progress) =>
        Container.AnchoredPosition = _hidenAchoredPositionWithSafeArea + (_initRectAnchoredPosition - _hidenAchoredPositionWithSafeArea) * _appearMoveCurve.Evaluate(progress);

    public void Hide(float progress) =>
        Container.AnchoredPosition = _initRectAnchoredPosition + (_hidenAchoredPositionWithSafeArea - _initRectAnchoredPosition) * _hideMoveCurve.Evaluate(progress);

    /// <summary>Insets in canvas units.</summary>
    public void RecalculateHidenPosition(float left, float right, float top, float bottom)
    {
        _hidenAchoredPositionWithSafeArea = _initRectAnchoredPosition + _hideMoveDelta;
        if (!_connectedSafeArea.Alive()) return;
        if (_connectedSafeArea.ConformsX)
        {
            if (_snappedTo == RectSnapTypes.CenterOfRightEdge)
            {
                _hidenAchoredPositionWithSafeArea.X += right;
                return;
            }
            if (_snappedTo == RectSnapTypes.CenterOfLeftEdge)
            {
                _hidenAchoredPositionWithSafeArea.X -= left;
                return;
            }
        }
        if (!_connectedSafeArea.ConformsY) return;
        switch (_snappedTo)
        {
            case RectSnapTypes.TopLeftCorner or RectSnapTypes.TopRightCorner or RectSnapTypes.CenterOfTopEdge:
                _hidenAchoredPositionWithSafeArea.Y += top;
                break;
            case RectSnapTypes.BottomLeftCorner or RectSnapTypes.BottomRightCorner or RectSnapTypes.CenterOfBottomEdge:
                _hidenAchoredPositionWithSafeArea.Y -= bottom;
                break;
        }
    }
}
