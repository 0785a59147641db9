/*
 * Moves one UI rect to a target each time OnUpdate is called; it has no frame loop of its own. One
 * of the PrepareFollow overloads must come first, since it sets the target, the offset and the
 * kind of following, and without a target OnUpdate only clears NeedUpdate. UI targets are
 * converted from rect to rect, world targets go through a camera to a screen point.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Roadforge.Addons;

/// <summary>Keeps a UI rect on a target after every frame: on another UI rect, or on a world object seen through a camera.</summary>
public sealed class UIObjectFollower
{
    enum FollowKind { None, UIObject, WorldObject }

    readonly RectTransform _rectTransformToMove;
    public bool NeedUpdate;
    Camera? _camera;
    Transform? _target;
    bool _applyOffset;
    Vector2 _anchoredOffset;
    FollowKind _update;

    public UIObjectFollower(RectTransform rectTransformToMove) => _rectTransformToMove = rectTransformToMove;

    public Transform? Target => _target;

    public void PrepareFollow(RectTransform targetRectTransform, Vector2 anchoredPositionOffset)
    {
        Prepare(targetRectTransform, anchoredPositionOffset);
        _update = FollowKind.UIObject;
    }

    public void PrepareFollow(Transform targetWorldTransform, Vector2 anchoredPositionOffset, Camera? camera)
    {
        Prepare(targetWorldTransform, anchoredPositionOffset);
        _update = FollowKind.WorldObject;
        // A living camera passed in wins, then one kept from an earlier call, then Camera.Main.
        if (camera.Alive()) _camera = camera;
        else if (!_camera.Alive()) _camera = Camera.Main;
    }

    void Prepare(Transform? target, Vector2 offset)
    {
        _anchoredOffset = offset;
        _target = target;
        _applyOffset = offset != Vector2.Zero;
        NeedUpdate = true;
    }

    public void OnUpdate()
    {
        if (_target is null || !_target.SceneObject.IsAlive)
        {
            NeedUpdate = false;
            return;
        }
        if (_update == FollowKind.UIObject) FollowUIObject();
        else if (_update == FollowKind.WorldObject) FollowWorldObject();
    }

    public void FollowUIObject()
    {
        if (_target is not RectTransform target) return;
        // Position is set afresh before the offset is added; otherwise an offset of (10, 0) would
        // push the rect 10 further on each update.
        _rectTransformToMove.Position = ToolPlacement.WorldPointOf(target, _rectTransformToMove);
        if (_applyOffset) _rectTransformToMove.AnchoredPosition += _anchoredOffset;
    }

    public void FollowWorldObject()
    {
        if (_target is null) return;
        // Looked up again here because the chosen camera can be destroyed while following. With no
        // camera at all the rect stays where it was.
        var camera = _camera.Alive() ? _camera : Camera.Main;
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(_target.Position);
        _rectTransformToMove.Position = ToolPlacement.ScreenToWorld(_rectTransformToMove, new Vector2(p.X, p.Y));
        if (_applyOffset) _rectTransformToMove.AnchoredPosition += _anchoredOffset;
    }

    public void StopUpdate() => NeedUpdate = false;

    public void KeepUpdate() => NeedUpdate = true;
}
