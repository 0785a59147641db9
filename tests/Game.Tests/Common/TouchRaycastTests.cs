/*
 * Tests how touches find and drive interactive objects through a camera ray, and how a manager
 * switches between raycasters. Most tests place solid or flat targets before the main camera, put
 * a raycaster in use and send touches at the projected position of a target. Targets count their
 * starts and stops, and a listener gathers the objects that were found. The usual path is a touch
 * that begins on an object and starts its interaction, followed by a lift that stops it.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Roadforge.Common;
using Roadforge.Tests.Common.UI;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class TouchRaycastTests : IDisposable
{
    /// <summary>Records its interactions; refuses them while <see cref="Allowed"/> is false.</summary>
    public sealed class Target : InteractObject
    {
        public bool Allowed = true;
        public int Started, Stopped;

        /// <summary>
        /// Read through a field, so a test can make a target refuse before or after it has been
        /// used.
        /// </summary>
        public override bool CanInteract() => Allowed;

        public override void DoInteract(Action? onInteractionStop)
        {
            // The base keeps the stop callback and the in-progress state that the tests read, so
            // an override that left it out would break both.
            base.DoInteract(onInteractionStop);
            Started++;
        }

        public override void StopInteract()
        {
            // The base ends the progress and runs the stop callbacks; the counter only shows how
            // often the call arrived.
            base.StopInteract();
            Stopped++;
        }
    }

    /// <summary>A second raycaster type for the manager.</summary>
    public sealed class OtherRaycaster : InteractObjectsRaycaster
    {
    }

    public enum Kind
    {
        Solid,
        Flat,
    }

    readonly GameTestHost _host = new();
    readonly Camera _camera;
    readonly List<InteractObject> _found = new();
    readonly Action<InteractObject> _onFound;

    public TouchRaycastTests()
    {
        new SceneObject("Input").AddComponent<InputUpdater>();
        var cameraObj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        _camera = cameraObj.AddComponent<Camera>();
        _onFound = _found.Add;
        InteractObjectsRaycaster.OnInteractibleObjFound.Add(_onFound);
    }

    public void Dispose()
    {
        // The event is static, so a listener left in place would go on collecting objects from
        // later tests.
        InteractObjectsRaycaster.OnInteractibleObjFound.Remove(_onFound);
        _host.Dispose();
    }

    Target Place(Kind kind, Vector3 at, float size = 2f)
    {
        var obj = new SceneObject(kind.ToString());
        obj.Transform.Position = at;
        // The kinds differ in their shape component: a box with three dimensions or a flat one
        // with two. The raycaster has to find both.
        if (kind == Kind.Solid) obj.AddComponent<BoxShape>().Size = new Vector3(size);
        else obj.AddComponent<FlatBox>().Size = new Vector2(size);
        return obj.AddComponent<Target>();
    }

    Vector2 ScreenOf(Component c)
    {
        // Projecting the object's centre gives the screen point whose camera ray passes through
        // it; the depth is not needed for a touch.
        var p = _camera.WorldToScreenPoint(c.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A screen point away from the placed targets, used for touches that should miss.
    /// </summary>
    static readonly Vector2 Empty = new(100, 100);

    /// <summary>A raycaster past its first frame, in use.</summary>
    InteractObjectsRaycaster NewRaycaster(bool searchWhileMoving = false, bool use = true)
    {
        var raycaster = new SceneObject("Raycaster").AddComponent<InteractObjectsRaycaster>();
        // Set in the field before the first frame, as a stored setting would be; switching through
        // the property while in use has its own test.
        raycaster._useTouchMoveRaycasts = searchWhileMoving;
        _host.Step();
        if (use) raycaster.UseRaycaster = true;
        return raycaster;
    }

    [Theory]
    [InlineData(Kind.Solid)]
    [InlineData(Kind.Flat)]
    public void A_touch_on_an_object_starts_its_interaction_and_lifting_stops_it_once(Kind kind)
    {
        var target = Place(kind, new Vector3(0, 0, 10));
        var raycaster = NewRaycaster();
        int stops = 0;

        _host.Touch(ScreenOf(target), TouchPhase.Began);
        Assert.Equal(1, target.Started);
        Assert.True(target.IsInProgress);
        Assert.Same(target, raycaster.CurrentInteraction);
        Assert.Equal(new InteractObject[] { target }, _found);
        // Added after the interaction has begun, and still expected to run exactly once when the
        // finger lifts.
        target.AppendOnStopCallback(() => stops++);

        _host.Touch(ScreenOf(target), TouchPhase.Ended);
        Assert.Equal(1, target.Stopped);
        Assert.Equal(1, stops);
        Assert.False(target.IsInProgress);
        Assert.Null(raycaster.CurrentInteraction);
    }

    [Theory]
    [InlineData(Kind.Solid, 90f)]
    [InlineData(Kind.Flat, 90f)]
    [InlineData(Kind.Solid, 5f)]
    public void Objects_beyond_the_ray_length_or_outside_the_layers_are_not_touched(Kind kind, float distance)
    {
        // The rows test different limits. A distance of 90 puts the target at z 110, out of the
        // ray's reach, on layer 0 with all layers allowed. A distance of 5 puts it at z 25, on
        // layer 3.
        var target = Place(kind, new Vector3(0, 0, distance + 20f));
        target.SceneObject.Layer = distance < 10f ? 3 : 0;
        var raycaster = NewRaycaster();
        // ~(1 << 3) clears only bit 3, so the near target is hidden by its layer alone.
        raycaster.SetLayerMask(distance < 10f ? ~(1 << 3) : Engine.Physics.Physics.AllLayers);
        _host.Touch(ScreenOf(target), TouchPhase.Began);
        Assert.Equal(0, target.Started);
    }

    [Theory]
    [InlineData(8f, 12f, Kind.Flat)]
    [InlineData(12f, 8f, Kind.Solid)]
    public void The_nearest_of_a_solid_and_a_flat_object_on_the_ray_is_touched(float flatZ, float solidZ, Kind touched)
    {
        var flat = Place(Kind.Flat, new Vector3(0, 0, flatZ));
        var solid = Place(Kind.Solid, new Vector3(0, 0, solidZ));
        NewRaycaster();
        // Both objects lie on the same line from the camera, so aiming at the solid one also
        // crosses the flat one and only depth decides.
        _host.Touch(ScreenOf(solid), TouchPhase.Began);
        Assert.Equal(touched == Kind.Flat ? (1, 0) : (0, 1), (flat.Started, solid.Started));
    }

    [Theory]
    [InlineData(Kind.Solid)]
    [InlineData(Kind.Flat)]
    public void After_a_miss_dragging_onto_an_object_starts_it_once_and_ends_the_search(Kind kind)
    {
        var target = Place(kind, new Vector3(0, 0, 10));
        var raycaster = NewRaycaster(searchWhileMoving: true);
        var on = ScreenOf(target);

        // A touch that begins on nothing opens the search, which later moves continue.
        _host.Touch(Empty, TouchPhase.Began);
        _host.Touch(Empty + new Vector2(40, 0), TouchPhase.Moved);
        Assert.Equal(0, target.Started);
        _host.Touch(on, TouchPhase.Moved);
        Assert.Equal(1, target.Started);
        Assert.Same(target, raycaster.CurrentInteraction);
        // Leaving and coming back during the same touch must not start the target again, because
        // the first find ended the search.
        _host.Touch(Empty, TouchPhase.Moved);
        _host.Touch(on, TouchPhase.Moved);
        Assert.Equal(1, target.Started);
        _host.Touch(on, TouchPhase.Ended);
        Assert.Equal(1, target.Stopped);
    }

    [Fact]
    public void An_object_that_cannot_interact_is_ignored_and_starts_no_search()
    {
        var refusing = Place(Kind.Solid, new Vector3(0, 0, 10));
        refusing.Allowed = false;
        // Placed 4 to the side, clear of the first target with its half width of 1, so the two
        // touches cannot hit the same object.
        var other = Place(Kind.Flat, new Vector3(4, 0, 10));
        NewRaycaster(searchWhileMoving: true);

        _host.Touch(ScreenOf(refusing), TouchPhase.Began);
        // The first touch did hit something, even though it refused, so it does not count as a
        // miss and this move finds nothing.
        _host.Touch(ScreenOf(other), TouchPhase.Moved);
        Assert.Equal((0, 0), (refusing.Started, other.Started));
        Assert.Empty(_found);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_search_turned_on_listens_at_once_and_turned_off_stops(bool turnOn)
    {
        var target = Place(Kind.Solid, new Vector3(0, 0, 10));
        var raycaster = NewRaycaster(searchWhileMoving: !turnOn);
        _host.Touch(Empty, TouchPhase.Began);
        // Switched in the middle of a touch that has already missed, from the opposite setting, so
        // the change has to take effect without a new touch.
        raycaster.UseTouchMoveRaycasts = turnOn;
        Assert.Equal(turnOn, raycaster.UseTouchMoveRaycasts);
        _host.Touch(ScreenOf(target), TouchPhase.Moved);
        Assert.Equal(turnOn ? 1 : 0, target.Started);
    }

    [Fact]
    public void A_target_destroyed_during_the_touch_is_dropped_without_an_error()
    {
        var target = Place(Kind.Solid, new Vector3(0, 0, 10));
        var raycaster = NewRaycaster();
        _host.Touch(ScreenOf(target), TouchPhase.Began);
        target.SceneObject.Destroy();
        // Lifting must not call the destroyed target, so its stop count stays 0 and the raycaster
        // simply lets go of it.
        _host.Touch(ScreenOf(target), TouchPhase.Ended);

        Assert.Equal(0, target.Stopped);
        Assert.Null(raycaster.CurrentInteraction);
        Assert.Empty(_host.Host.Log.Of(LogLevel.Error));
        Assert.Empty(_host.Host.Log.Of(LogLevel.Exception));
    }

    [Fact]
    public void Through_a_fixed_viewport_point_the_ray_ignores_where_the_finger_is()
    {
        var centre = Place(Kind.Solid, new Vector3(0, 0, 10));
        var raycaster = NewRaycaster();
        raycaster.RaycastToTouchPosition = false;
        raycaster.RaycastViewPortPosition = new Vector3(0.5f, 0.5f, 7f);
        // The depth of 7 is dropped; only the place within the viewport counts.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), raycaster.RaycastViewPortPosition);
        // The finger is off the target, but the ray goes through the middle of the view, where the
        // target stands.
        _host.Touch(Empty, TouchPhase.Began);
        Assert.Equal(1, centre.Started);

        raycaster.RaycastViewPortPosition = new Vector3(-3f, 4f, 0f);
        // Coordinates are held within 0 to 1: -3 becomes 0 and 4 becomes 1.
        Assert.Equal(new Vector3(0f, 1f, 0f), raycaster.RaycastViewPortPosition);
    }

    [Fact]
    public void Setting_the_interaction_stops_the_current_one_and_starts_one_that_can_interact()
    {
        var first = Place(Kind.Solid, new Vector3(0, 0, 10));
        var second = Place(Kind.Solid, new Vector3(5, 0, 10));
        var raycaster = NewRaycaster();
        // Assigning starts the interaction directly, with no touch involved.
        raycaster.CurrentInteraction = first;
        Assert.Equal(1, first.Started);

        raycaster.CurrentInteraction = second;
        Assert.Equal((1, 1), (first.Stopped, second.Started));
        Assert.Same(second, raycaster.CurrentInteraction);
        // The first one's own stop callback, run late, must not drop the second.
        first.StopInteract();
        Assert.Same(second, raycaster.CurrentInteraction);

        second.Allowed = false;
        // Assigning the same object again still stops it first, and since it now refuses, no
        // interaction is left.
        raycaster.CurrentInteraction = second;
        Assert.Null(raycaster.CurrentInteraction);
    }

    [Fact]
    public void At_game_over_a_listening_raycaster_ends_its_interaction_and_stops_listening()
    {
        var target = Place(Kind.Solid, new Vector3(0, 0, 10));
        var listening = NewRaycaster();
        // Not in use when the game ends, so this first game over must pass it by.
        var idle = NewRaycaster(use: false);
        _host.Touch(ScreenOf(target), TouchPhase.Began);

        GlobalEventsManager.GameOver(new GameOverEvent(GameOverType.Win));
        Assert.Equal(1, target.Stopped);
        Assert.False(listening.UseRaycaster);
        _host.Touch(ScreenOf(target), TouchPhase.Ended);
        _host.Touch(ScreenOf(target), TouchPhase.Began);
        // The count is still 1: the new touch after game over reached nobody.
        Assert.Equal(1, target.Started);

        // The idle one kept its game-over listener.
        _host.Touch(ScreenOf(target), TouchPhase.Ended);
        idle.UseRaycaster = true;
        _host.Touch(ScreenOf(target), TouchPhase.Began);
        // The second start can only come from the idle raycaster, as the other one stopped
        // listening.
        Assert.Equal(2, target.Started);
        GlobalEventsManager.GameOver(new GameOverEvent(GameOverType.Lose));
        Assert.False(idle.UseRaycaster);
        Assert.Equal(2, target.Stopped);
    }

    [Fact]
    public void The_manager_keeps_one_raycaster_listening()
    {
        var obj = new SceneObject("Raycasters");
        // Inactive until both raycasters are attached, so the manager's set-up runs with the full
        // set on its object.
        obj.SetActive(false);
        var manager = obj.AddComponent<RaycastManager>();
        var a = obj.AddComponent<InteractObjectsRaycaster>();
        var b = obj.AddComponent<OtherRaycaster>();
        obj.SetActive(true);
        Assert.Same(manager, RaycastManager.instance);

        a.Use();
        // Both are in use at this point, so EnableOnly has to turn the first one off as well as
        // keep the second on.
        b.UseRaycaster = true;
        manager.EnableOnly<OtherRaycaster>();
        Assert.Equal((false, true), (a.UseRaycaster, b.UseRaycaster));
        Assert.Same(b, manager.ActiveRaycaster);
        // OtherRaycaster derives from the type asked for, yet the plain raycaster is the one
        // expected.
        Assert.Same(a, manager.GetRaycaster<InteractObjectsRaycaster>());

        b.DontUse();
        // The raycaster was switched off directly, not through the manager, and the manager must
        // still report none active.
        Assert.Null(manager.ActiveRaycaster);
        Assert.False(b.UseRaycaster);
        a.UseRaycaster = true;
        manager.Disable(a);
        Assert.False(a.UseRaycaster);
    }

    [Fact]
    public void Asking_the_manager_for_a_missing_type_reports_it_and_a_second_manager_removes_itself()
    {
        _host.Host.ExpectErrors();
        var manager = new SceneObject("Raycasters").AddComponent<RaycastManager>();
        // A missing type is logged as an error rather than thrown, and no raycaster becomes
        // active.
        manager.EnableOnly<OtherRaycaster>();
        Assert.True(_host.Host.Log.Contains("No such OtherRaycaster raycaster!", LogLevel.Error));
        Assert.Null(manager.ActiveRaycaster);

        var second = new SceneObject("Second").AddComponent<RaycastManager>();
        // The second manager takes its whole object with it, and the first stays the registered
        // one.
        Assert.False(second.SceneObject.IsAlive);
        Assert.Same(manager, RaycastManager.instance);
    }
}
