using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Splines;
using Newtonsoft.Json;

namespace Roadforge.Game;

/// <summary>A road segment template: the spline's control points (local, starting at the origin heading +z),
/// the cross-section and the authored stop points. Its template builds the segment object once per use.</summary>
public sealed class RoadSegmentSO : IValidated
{
    /// <summary>A stop point's trigger lies this far before it.</summary>
    public const float STOP_TRIGGER_LEAD = 20f;

    /// <summary>A stop point must lie farther from the segment's end than this: the braking after the finish
    /// (the stop coefficient falls from 1 to 0 in a second, so at most half the top speed) plus the look-ahead.</summary>
    public const float STOP_POINT_END_CLEARANCE = 40f;

    /// <summary>A stop point needs its trigger, and a little more, on the same segment.</summary>
    public const float STOP_POINT_MIN_OFFSET = 25f;

    public string Name = "Segment";
    public List<Vector3> Points = new();
    public int Resolution = 12;
    public float Width = 10f;
    public int LaneCount = 5;
    public float KerbWidth = 0.7f;
    public float KerbHeight = 0.15f;
    public List<RoadStopPoint> StopPoints = new();

    Template? _template;
    float _length = -1f;

    /// <summary>The length of the template's spline, measured without placing it.</summary>
    [JsonIgnore]
    public float Length
    {
        get
        {
            if (_length < 0f)
            {
                var spline = new Spline { Resolution = Resolution };
                spline.SetPoints(Points);
                _length = spline.Length;
            }
            return _length;
        }
    }

    [JsonIgnore] public Template Template => _template ??= new Template("Road " + Name, Build);

    void Build(SceneObject root)
    {
        var segment = root.AddComponent<RoadSegment>();
        segment.Setup(this);
        var meshes = RoadArt.SegmentMeshes(this, segment.Spline);
        AddRenderer(root, "Road", meshes.Surface, RoadArt.AsphaltMaterial);
        AddRenderer(root, "Kerbs", meshes.Kerbs, RoadArt.KerbMaterial);
        segment.GroundRenderer = AddRenderer(root, "Ground", meshes.Ground, RoadArt.GroundMaterial);
        segment.SceneryRenderer = AddRenderer(root, "Scenery", null, RoadArt.SceneryMaterial);
    }

    static MeshRenderer AddRenderer(SceneObject root, string name, Mesh? mesh, Material material)
    {
        var renderer = new SceneObject(name, root.Transform).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    public void Validate(ValidationReport report)
    {
        if (Points.Count < 2) report.Error(nameof(Points), "needs at least two points");
        else if (Points[0] != Vector3.Zero) report.Error(nameof(Points), "must start at the origin, so segments join end to start");
        report.AtLeast(nameof(Resolution), Resolution, 1);
        report.AtLeast(nameof(Width), Width, 1);
        report.AtLeast(nameof(LaneCount), LaneCount, 1);
        if (Points.Count < 2) return;
        float length = Length;
        for (int i = 0; i < StopPoints.Count; i++)
        {
            var point = StopPoints[i];
            if (point is null)
            {
                report.Error($"{nameof(StopPoints)}[{i}]", "must not be null");
                continue;
            }
            report.InRange($"{nameof(StopPoints)}[{i}].{nameof(RoadStopPoint.DistanceOffsetFromStart)}", point.DistanceOffsetFromStart,
                STOP_POINT_MIN_OFFSET, length - STOP_POINT_END_CLEARANCE);
        }
    }
}
