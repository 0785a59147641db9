namespace Engine.Physics;

/// <summary>Base of every collider (filled in by the physics module).</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
