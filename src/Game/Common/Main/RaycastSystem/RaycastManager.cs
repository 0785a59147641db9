/*
 * Switches touch listening among the raycasters found on its own object at creation. EnableOnly,
 * Disable and DisableActiveRaycaster subscribe or unsubscribe them and keep track of the active
 * one. TouchRaycaster.Use and DontUse come here through the static instance; while no manager is
 * registered, they act on their own.
 */
using System.Globalization;
using Engine;
using Engine.Diagnostics;

namespace Roadforge.Common;

/// <summary>Keeps at most one of the touch raycasters on its object listening. One per scene.</summary>
public sealed class RaycastManager : Component
{
    static RaycastManager? _instance;

    readonly List<TouchRaycaster> _allRaycasters = new();
    TouchRaycaster? _activeRaycaster;

    public static RaycastManager? instance => _instance.Alive() ? _instance : null;

    public TouchRaycaster? ActiveRaycaster => _activeRaycaster.Alive() ? _activeRaycaster : null;

    protected override void WhenCreated()
    {
        // A manager that loses the claim leaves with an empty list, since its object is being
        // destroyed.
        if (!SingleInstance.Claim(ref _instance, this, keepAcrossScenes: false)) return;
        SceneObject.GetComponents(_allRaycasters);
    }

    /// <summary>Every other raycaster of the list stops listening; the given one starts.</summary>
    public void EnableOnly(TouchRaycaster? raycaster)
    {
        // A listed raycaster passed in while already listening is stopped here too, then
        // subscribed again below. Null stops the whole list and leaves none active.
        foreach (var r in _allRaycasters)
            if (r.Alive() && r.UseRaycaster) r.UnsubscribeTouchEvents();
        if (raycaster.Alive() && !raycaster.UseRaycaster) raycaster.SubscribeEvents();
        _activeRaycaster = raycaster;
    }

    public void EnableOnly<T>() where T : TouchRaycaster
    {
        if (GetRaycaster<T>() is { } raycaster) EnableOnly(raycaster);
        else Logger.Error(string.Format(CultureInfo.InvariantCulture, "No such {0} raycaster!", typeof(T).Name));
    }

    /// <summary>The first raycaster of the list of exactly this type.</summary>
    public T? GetRaycaster<T>() where T : TouchRaycaster
    {
        // The match is exact: a raycaster of a type derived from T is passed over.
        foreach (var r in _allRaycasters)
            if (r.Alive() && r.GetType() == typeof(T)) return (T)r;
        return null;
    }

    public void DisableActiveRaycaster()
    {
        if (_activeRaycaster.Alive()) _activeRaycaster.UnsubscribeTouchEvents();
        _activeRaycaster = null;
    }

    public void Disable(TouchRaycaster? raycaster)
    {
        if (raycaster is not null && raycaster == _activeRaycaster) DisableActiveRaycaster();
        else if (raycaster.Alive() && raycaster.UseRaycaster) raycaster.UnsubscribeTouchEvents();
    }
}
