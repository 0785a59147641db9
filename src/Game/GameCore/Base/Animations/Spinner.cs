using System.Numerics;
using Engine;

namespace Roadforge.GameCore;

/// <summary>Turns its object at a constant rate about its own axes, on game time.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 EulersPerSecond;

    protected override void EveryFrame() => Transform.Rotate(EulersPerSecond * Engine.Time.DeltaTime);
}
