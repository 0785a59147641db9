using Engine;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>Development marker: a line from the object along its forward axis.</summary>
public sealed class DebugLineForward : Component
{
    public float LineLength = 20f;
    public Color Color = Color.Red;

    protected override void AfterFrame()
    {
        if (!DebugDraw.Enabled) return;
        DebugDraw.Line(Transform.Position, Transform.Position + Transform.Forward * LineLength, Color);
    }
}
