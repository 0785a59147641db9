using System.Numerics;
using Engine;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class InterpolationTests : IDisposable
{
    // Moves one unit along x every physics step.
    sealed class StepMover : Component
    {
        public int Steps;

        protected override void EveryPhysicsStep()
        {
            Steps++;
            Transform.LocalPosition += Vector3.UnitX;
        }
    }

    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    static void AddController()
    {
        var obj = new SceneObject("interpolation");
        obj.AddComponent<InterpolatedTransformUpdater>();
        obj.AddComponent<Interpolation_Controller>();
    }

    static StepMover AddMover()
    {
        var obj = new SceneObject("mover");
        var mover = obj.AddComponent<StepMover>();
        obj.AddComponent<InterpolateAll>();
        return mover;
    }

    [Fact]
    public void A_fixed_step_mover_is_shown_smoothly_one_step_behind()
    {
        AddController();
        var mover = AddMover();
        var shown = new List<float>();
        var factors = new List<float>();
        // 50 physics steps a second, a frame every 0.01 s: every other frame lies halfway between two steps.
        for (int i = 0; i < 11; i++)
        {
            _host.Step(1, 0.01f);
            shown.Add(mover.Transform.LocalPosition.X);
            factors.Add(Interpolation_Controller.InterpolationFactor);
        }
        Assert.Equal(5, mover.Steps);
        // Both slots hold the enable pose until two steps are recorded, then half a unit per frame.
        Assert.Equal(0f, shown[0]);
        // Two equal step times (none recorded yet) give factor 1.
        Assert.Equal(1f, factors[0]);
        for (int i = 2; i < shown.Count; i++) Assert.Equal((i - 1) * 0.5f, shown[i], 3);
        Assert.Equal(0.5f, Interpolation_Controller.InterpolationFactor, 3);
    }

    [Fact]
    public void The_physics_step_continues_from_the_true_pose_not_the_one_shown()
    {
        AddController();
        var mover = AddMover();
        _host.Step(41, 0.01f);
        // 20 steps of one unit; shown halfway between the 19th and the 20th.
        Assert.Equal(19.5f, mover.Transform.LocalPosition.X, 3);
        _host.Step(1, 0.01f);
        Assert.Equal(20f, mover.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Objects_enabled_before_the_updater_listens_are_still_interpolated()
    {
        var mover = AddMover();
        _host.Step(2, 0.01f);
        AddController();
        _host.Step(20, 0.01f);
        // Ten recorded steps, shown at the ninth right after the tenth.
        Assert.Equal(9f, mover.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Forgetting_the_history_after_a_teleport_shows_no_sweep()
    {
        AddController();
        var mover = AddMover();
        _host.Step(9, 0.01f);
        // Teleport right after a frame drawn between two steps.
        mover.Transform.LocalPosition = new Vector3(100, 0, 0);
        mover.GetComponent<InterpolateAll>()!.ForgetPreviousTransforms();
        for (int i = 0; i < 6; i++)
        {
            _host.Step(1, 0.01f);
            Assert.InRange(mover.Transform.LocalPosition.X, 100f, 103f);
        }
    }

    [Fact]
    public void Rotation_only_interpolation_turns_smoothly_and_leaves_the_position()
    {
        AddController();
        var obj = new SceneObject("spinner");
        obj.AddComponent<Spinner>();
        obj.AddComponent<InterpolatedRotation>();
        _host.Step(7, 0.01f);
        // Three steps of 10 degrees each, shown halfway between the second and the third.
        Assert.Equal(25f, MathUtil.ToEuler(obj.Transform.LocalRotation).Y, 2);
        Assert.Equal(3f, obj.Transform.LocalPosition.X);
    }

    sealed class Spinner : Component
    {
        protected override void EveryPhysicsStep()
        {
            Transform.LocalRotation *= MathUtil.AngleAxis(10f, Vector3.UnitY);
            Transform.LocalPosition += Vector3.UnitX;
        }
    }

    [Fact]
    public void A_disabled_object_is_left_where_it_is()
    {
        AddController();
        var mover = AddMover();
        _host.Step(5, 0.01f);
        mover.GetComponent<InterpolateAll>()!.Enabled = false;
        _host.Step(2, 0.01f);
        float before = mover.Transform.LocalPosition.X;
        _host.Step(4, 0.01f);
        Assert.Equal(before + 2f, mover.Transform.LocalPosition.X, 3);
    }
}
