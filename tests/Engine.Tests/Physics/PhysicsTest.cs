/*
 * Gives the physics tests a headless scene and short helpers to fill it. Place makes an object,
 * Box puts a box collider on one, and Dynamic or Kinematic then adds a Body to that collider's
 * object; without either the collider stays static. A Recorder added to the same object turns the
 * engine's callbacks into strings and a count that tests compare.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>An empty booted scene where every frame runs exactly one physics step of 0.02 s.</summary>
public abstract class PhysicsTest : EngineTest
{
    /// <summary>
    /// Also the frame time given to the host, so Host.Step(50) is 50 physics steps, or 1 s.
    /// </summary>
    protected const float STEP = 0.02f;

    protected PhysicsTest() : base(new HeadlessOptions { FrameTime = STEP }) { }

    protected static SceneObject Place(string name, Vector3 position, Transform? parent = null, int layer = 0)
    {
        var obj = new SceneObject(name, parent) { Layer = layer };
        // A root is placed in world space, a child relative to its parent, so Vector3.Zero with a
        // parent means the parent's own position.
        if (parent is null) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        return obj;
    }

    protected static BoxShape Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var box = Place(name, position, layer: layer).AddComponent<BoxShape>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    protected static Body Dynamic(Collider collider, Vector3 velocity = default, bool gravity = false)
    {
        var body = collider.SceneObject.AddComponent<Body>();
        // Set either way, so a test without the gravity argument gets a body that stays put unless
        // something moves it.
        body.UsesGravity = gravity;
        body.Velocity = velocity;
        return body;
    }

    protected static Body Kinematic(Collider collider)
    {
        var body = collider.SceneObject.AddComponent<Body>();
        body.IsKinematic = true;
        return body;
    }
}

/// <summary>Writes down the contact and trigger moments its object receives.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Holds enters and exits in the order they arrive. Tests compare these strings literally, so a
    /// change of wording breaks them.
    /// </summary>
    public readonly List<string> Log = new();
    public readonly List<Contact> Entered = new();
    /// <summary>
    /// Counts contact and trigger stays together and keeps them out of Log, which therefore does
    /// not grow while an overlap lasts.
    /// </summary>
    public int Stays;

    protected internal override void WhenContactEnter(Contact contact)
    {
        Entered.Add(contact);
        Log.Add($"contact enter {contact.Other.Name}");
    }

    protected internal override void WhenContactStay(Contact contact) => Stays++;
    protected internal override void WhenContactExit(Contact contact) => Log.Add($"contact exit {contact.Other.Name}");
    protected internal override void WhenTriggerEnter(Collider other) => Log.Add($"trigger enter {other.Name}");
    protected internal override void WhenTriggerStay(Collider other) => Stays++;
    protected internal override void WhenTriggerExit(Collider other) => Log.Add($"trigger exit {other.Name}");
}
