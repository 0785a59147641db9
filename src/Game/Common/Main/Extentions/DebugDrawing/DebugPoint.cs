using Engine;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>Development marker: a solid sphere at the object.</summary>
public sealed class DebugPoint : Component
{
    public float Radius = 0.25f;
    public Color Color = Color.Red;

    protected override void AfterFrame()
    {
        if (!DebugDraw.Enabled) return;
        DebugDraw.Sphere(Transform.Position, Radius, Color, solid: true);
    }
}
