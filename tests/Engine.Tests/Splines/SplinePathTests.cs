/*
 * Checks that a spline owned by a component answers in the world space of its scene object,
 * whether the object itself moves, an ancestor moves, it gets a new parent or it is scaled. Road
 * puts the same straight line of 10 units along +z on an object, and the tests then query the
 * spline without stepping a frame after a move, so the query itself has to pick up the new pose.
 * BuildCount shows whether a query rebuilt the samples.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Splines;
using Xunit;

namespace Engine.Tests.Splines;

public sealed class SplinePathTests : EngineTest
{

    static SplinePath Road(SceneObject obj)
    {
        var path = obj.AddComponent<SplinePath>();
        path.Spline.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 10) });
        return path;
    }

    [Fact]
    public void Follows_its_object_on_the_first_query_after_a_move()
    {
        var obj = new SceneObject("road");
        var spline = Road(obj).Spline;
        NumericAssert.Near(new Vector3(0, 0, 5), spline.EvaluatePosition(0.5));

        obj.Transform.SetPositionAndRotation(new Vector3(100, 0, 0), MathUtil.AngleAxis(90, Vector3.UnitY));

        // The local midpoint (0, 0, 5) turns to (5, 0, 0) and then shifts by 100, giving x = 105.
        // The projected point lies 3 above and 1 beside the road, which leaves its percent at 0.5.
        var middle = spline.Evaluate(0.5);
        NumericAssert.Near(new Vector3(105, 0, 0), middle.Position);
        NumericAssert.Near(Vector3.UnitX, middle.Forward);
        NumericAssert.Near(0.5f, (float)spline.Project(new Vector3(105, 3, 1)).Percent, 1e-4f);
    }

    [Fact]
    public void Follows_a_moved_ancestor_and_a_new_parent()
    {
        var parent = new SceneObject("parent");
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(0, 50, 0);
        var obj = new SceneObject("road", parent.Transform);
        var spline = Road(obj).Spline;
        // Builds the samples at the old pose first; without them the checks below could pass even
        // if a moved ancestor went unnoticed.
        _ = spline.Samples;

        parent.Transform.Position = new Vector3(0, 0, 20);
        NumericAssert.Near(new Vector3(0, 0, 20), spline.EvaluatePosition(0));

        // The local position stays zero, so the road start lands on the new parent's position.
        obj.Transform.SetParent(other.Transform, keepWorldPose: false);
        NumericAssert.Near(new Vector3(0, 50, 0), spline.EvaluatePosition(0));
    }

    [Fact]
    public void Scale_of_the_object_scales_the_length()
    {
        var obj = new SceneObject("road");
        var spline = Road(obj).Spline;
        obj.Transform.LocalScale = new Vector3(3, 3, 3);
        NumericAssert.Near(30f, spline.Length, 1e-3f);
    }

    [Fact]
    public void Does_not_rebuild_while_nothing_changes()
    {
        var obj = new SceneObject("road");
        var spline = Road(obj).Spline;
        _ = spline.Samples;
        int builds = spline.BuildCount;

        Host.Step(3);
        _ = spline.Evaluate(0.2);
        _ = spline.Travel(0.2, 1f, out _);
        Assert.Equal(builds, spline.BuildCount);

        spline.SetPoint(1, new SplinePoint(new Vector3(0, 0, 40)));
        NumericAssert.Near(40f, spline.Length, 1e-3f);
        Assert.Equal(builds + 1, spline.BuildCount);
    }

    [Fact]
    public void Refuses_a_fixed_matrix_while_following_its_object()
    {
        var spline = Road(new SceneObject("road")).Spline;
        Assert.Throws<InvalidOperationException>(() => spline.LocalToWorld = Matrix4x4.Identity);
    }

    [Fact]
    public void Works_on_an_object_that_is_not_active_yet()
    {
        var obj = new SceneObject("road");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(7, 0, 0);
        var spline = Road(obj).Spline;
        NumericAssert.Near(new Vector3(7, 0, 10), spline.EvaluatePosition(1));
    }
}
