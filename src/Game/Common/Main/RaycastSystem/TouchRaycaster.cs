using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>Turns the touch events of <see cref="PlayerInput"/> into rays from the main camera. It listens only
/// while used (see <see cref="RaycastManager"/>); it never subscribes by itself.</summary>
public abstract class TouchRaycaster : Component
{
    /// <summary>Layers the ray may hit.</summary>
    public int _layerMask = Engine.Physics.Physics.AllLayers;

    /// <summary>Ray length in world units.</summary>
    public float _raycastMaxDistance = 100f;

    protected Camera? _mainCamera;
    bool _isSubscribedToEvents;

    public bool UseRaycaster
    {
        get => _isSubscribedToEvents;
        set
        {
            if (value == _isSubscribedToEvents) return;
            if (value) SubscribeEvents();
            else UnsubscribeTouchEvents();
        }
    }

    public virtual void SubscribeEvents()
    {
        if (_isSubscribedToEvents) return;
        PlayerInput.OnTouchBegan.Add(OnTouchBegan);
        PlayerInput.OnTouchEnded.Add(OnTouchEnded);
        _isSubscribedToEvents = true;
    }

    public virtual void UnsubscribeTouchEvents()
    {
        PlayerInput.OnTouchBegan.Remove(OnTouchBegan);
        PlayerInput.OnTouchEnded.Remove(OnTouchEnded);
        _isSubscribedToEvents = false;
    }

    public void SetLayerMask(int mask) => _layerMask = mask;

    /// <summary>Makes this the only raycaster listening.</summary>
    public void Use()
    {
        if (RaycastManager.instance is { } manager) manager.EnableOnly(this);
        else
        {
            Logger.Warning($"[TouchRaycaster] No raycast manager in the scene; '{Name}' listens on its own.");
            SubscribeEvents();
        }
    }

    public void DontUse()
    {
        if (RaycastManager.instance is { } manager) manager.Disable(this);
        else UnsubscribeTouchEvents();
    }

    protected override void WhenStarted()
    {
        _mainCamera = Camera.Main;
        OnStart();
    }

    protected override void WhenDestroyed() => UnsubscribeTouchEvents();

    protected abstract void OnStart();
    protected abstract void OnTouchBegan();
    protected abstract void OnTouchEnded();

    /// <summary>The ray from the main camera through a screen point; false without a camera.</summary>
    protected bool TryGetScreenRay(Vector3 screenPoint, out Ray ray)
    {
        ray = default;
        if (!FindCamera(out var camera)) return false;
        ray = camera.ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        return true;
    }

    /// <summary>The ray from the main camera through a viewport point (0 to 1 on each axis).</summary>
    protected bool TryGetViewportRay(Vector3 viewportPoint, out Ray ray)
    {
        ray = default;
        if (!FindCamera(out var camera)) return false;
        ray = camera.ViewportPointToRay(new Vector2(viewportPoint.X, viewportPoint.Y));
        return true;
    }

    /// <summary>The nearest object the ray meets within the length and the layers: solid colliders and flat
    /// shapes alike, so both 3D and 2D objects can be touched.</summary>
    protected bool Raycast(in Ray ray, [NotNullWhen(true)] out SceneObject? hitObject)
    {
        hitObject = null;
        float nearest = float.PositiveInfinity;
        if (Engine.Physics.Physics.CastRay(ray.Origin, ray.Direction, out var hit, _raycastMaxDistance, _layerMask))
        {
            nearest = hit.Distance;
            hitObject = hit.Collider.SceneObject;
        }
        if (FlatPhysics.CastRay(ray.Origin, ray.Direction, out var flatHit, _raycastMaxDistance, _layerMask) && flatHit.Distance < nearest)
            hitObject = flatHit.Shape.SceneObject;
        return hitObject is not null;
    }

    // The camera taken before the first frame; a new main camera when that one went with its scene.
    bool FindCamera([NotNullWhen(true)] out Camera? camera)
    {
        if (!_mainCamera.Alive()) _mainCamera = Camera.Main;
        camera = _mainCamera;
        return camera.Alive();
    }
}
