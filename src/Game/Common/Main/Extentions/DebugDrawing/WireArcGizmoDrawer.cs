using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Roadforge.Common;

/// <summary>Development marker: a view zone, an arc of the angle centred on the forward axis with its two edges.</summary>
public sealed class WireArcGizmoDrawer : Component
{
    public float _viewZoneAngle = 60f;
    public float _viewRadius = 5f;

    protected override void AfterFrame()
    {
        if (!DebugDraw.Enabled) return;
        var center = Transform.Position;
        var start = Transform.Rotation * MathUtil.AngleAxis(-_viewZoneAngle * 0.5f, Vector3.UnitY);
        var end = Transform.Rotation * MathUtil.AngleAxis(_viewZoneAngle * 0.5f, Vector3.UnitY);
        GizmosExtensions.DrawWireArc(center, _viewRadius, _viewZoneAngle, 20, start);
        DebugDraw.Line(center, center + Vector3.Transform(Vector3.UnitZ, start) * _viewRadius, Color.White);
        DebugDraw.Line(center, center + Vector3.Transform(Vector3.UnitZ, end) * _viewRadius, Color.White);
    }
}
