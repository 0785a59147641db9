/*
 * Checks that a Spinner turns in its own axes by scaled game time, and that an AnimationScript
 * drives an Animator through a state number plus a trigger. Animated builds the rig of one layer
 * and three states that the script tests share; they set a state, step the host and read the
 * layer's current state. A number set on the script shows in the layer after a host step, so such
 * a check needs a _host.Step() before it.
 */
using System.Numerics;
using Engine;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class AnimationHelperTests : IDisposable
{
    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_spinner_turns_about_its_own_axes_by_game_time()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        var spinner = new SceneObject("Coin", parent.Transform).AddComponent<Spinner>();
        spinner.EulersPerSecond = new Vector3(0, 0, 90);

        // Thirty frames must add up to 0.5 s of game time, since 90 degrees per second gives 45
        // degrees. The parent's turn of 90 degrees about Y must not show in the local rotation.
        _host.Step(30);
        var expected = MathUtil.FromEuler(0, 0, 45);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.Transform.LocalRotation)) > 0.9999f);

        Time.Scale = 0f;
        _host.Step(30);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.Transform.LocalRotation)) > 0.9999f);
    }

    static (AnimationScript Script, AnimatorLayer Layer) Animated()
    {
        var obj = new SceneObject("Hero");
        var animator = obj.AddComponent<Animator>();
        animator.Speed = 0.5f;
        var layer = new AnimatorLayer("Base", new AnimationState("Idle"), new AnimationState("Run"), new AnimationState("Attack"));
        // A state is entered when the shared trigger fires and the animator's integer equals the
        // number captured for that row, so trigger and number are both needed.
        foreach (var (number, name) in new[] { (AnimationStates.Idle01, "Idle"), (AnimationStates.Run01 + 3, "Run"), (AnimationStates.Attack01, "Attack") })
            layer.AnyStateTransitions.Add(new AnyStateTransition(AnimationScript.AnyStateTriggerID, name,
                a => a.GetInteger(AnimationScript.AnimationStateIntegerID) == (int)number));
        animator.AddLayer(layer);
        return (obj.AddComponent<AnimationScript>(), layer);
    }

    [Fact]
    public void A_numbered_state_reaches_the_animator_through_its_number_and_the_any_state_trigger()
    {
        var (script, layer) = Animated();
        script.CurrentAnimState = AnimationStates.Run01 + 3;
        _host.Step();
        Assert.Equal("Run", layer.Current?.Name);
        Assert.Equal(AnimationStates.Run01 + 3, script.CurrentAnimState);

        // Resetting only remembers the number.
        script.ResetState(AnimationStates.Idle01);
        _host.Step();
        Assert.Equal("Run", layer.Current?.Name);
        Assert.Equal(AnimationStates.Idle01, script.CurrentAnimState);

        script.SetAnimatorSpeed(3f);
        script.SetAnimatorDefaultSpeed();
        Assert.Equal(0.5f, script.GetComponent<Animator>()!.Speed);
    }

    [Fact]
    public void A_pending_event_callback_runs_once_and_a_replaced_one_runs_first_when_asked()
    {
        var (script, layer) = Animated();
        var calls = new List<string>();
        script.PlayAnimationWithEvent(AnimationStates.Attack01, () => calls.Add("hit"), executePreviousEvent: false);
        script.OnEventInvoke();
        script.OnEventInvoke();
        Assert.Equal(["hit"], calls);

        script.SetOneShotEventCallback(() => calls.Add("first"), executePrevious: false);
        // "first" is still pending here and runs inside this call, while "second" takes its place
        // and waits.
        script.PlayAnimationWithEvent(AnimationStates.Run01 + 3, () => calls.Add("second"), executePreviousEvent: true);
        Assert.Equal(["hit", "first"], calls);
        script.SetOneShotEventCallback(() => calls.Add("dropped"), executePrevious: false);
        // A null callback empties the slot: the line above replaced "second" with "dropped", this
        // one removes "dropped", and the next invoke finds nothing to run.
        script.SetOneShotEventCallback(null, executePrevious: false);
        script.OnEventInvoke();
        Assert.Equal(["hit", "first"], calls);
        _host.Step();
        Assert.Equal("Run", layer.Current?.Name);
    }
}
