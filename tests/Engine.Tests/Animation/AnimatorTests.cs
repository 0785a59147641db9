/*
 * Checks how an Animator finds states across layers, advances their time, spends triggers and
 * keeps parameters. Each test puts an animator on a new scene object and gives it layers. Play
 * acts at once, while time and transitions move only when the host steps a frame, so those tests
 * call Host.Step before they assert.
 */
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{

    [Fact]
    public void A_state_plays_on_the_first_layer_that_has_it_unless_a_layer_is_named()
    {
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.AddLayer(new AnimatorLayer("Base", new AnimationState("Idle")));
        // Idle is in both layers and Wave only in the second, so the results below show which
        // layer was searched.
        animator.AddLayer(new AnimatorLayer("Top", new AnimationState("Idle"), new AnimationState("Wave")));

        Assert.True(animator.Play("Wave"));
        Assert.Equal("Wave", animator.Layers[1].Current?.Name);
        // Layer 0 wins although layer 1 has an Idle too and is the one playing.
        Assert.True(animator.Play("Idle"));
        Assert.Equal("Idle", animator.Layers[0].Current?.Name);
        Assert.True(animator.Play("Idle", 1, 0.5f));
        Assert.Equal(0.5f, animator.GetCurrentStateNormalizedTime(1));
        // A named layer is searched alone: Wave exists in layer 1, yet asking for it in layer 0
        // fails.
        Assert.False(animator.Play("Wave", 0));
        Assert.False(animator.Play("Missing"));
        Assert.True(animator.HasState(1, "Wave"));
        // A layer index past the end answers false instead of throwing.
        Assert.False(animator.HasState(2, "Wave"));
    }

    [Theory]
    [InlineData(true, 0.25f, 1.5f, 0.75f)]  // a loop wraps: 0.25 + 1.5 passes
    [InlineData(false, 0.25f, 1.5f, 1f)]    // a clip without loop holds its end
    public void A_state_advances_by_scaled_time_over_its_length(bool loop, float start, float passes, float shown)
    {
        // No state time is negative, so the check after Play proves that the start time is applied
        // at once, before any step.
        float applied = -1f;
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.AddLayer(new AnimatorLayer("Base", new AnimationState("Spin", 2f, loop, t => applied = t)));
        animator.Play("Spin", 0, start);
        Assert.Equal(start, applied);
        Time.Scale = 0.5f;
        animator.Speed = 2f;
        // 12 steps of 0.25 s are 3 s, and scale 0.5 times speed 2 leaves them at 3 s. Over a 2 s
        // state that is 1.5 passes.
        Host.Step(12, 0.25f);
        // The reported time is neither wrapped nor held: it reads 1.75 in both cases, while the
        // applied time is 0.75 or 1.
        Assert.Equal(start + passes, animator.GetCurrentStateNormalizedTime(0), 4);
        Assert.Equal(shown, applied, 4);
    }

    [Fact]
    public void A_set_trigger_takes_the_first_transition_whose_condition_holds_and_is_used_up()
    {
        int state = Animator.ParameterId("State"), go = Animator.ParameterId("Go");
        Assert.Equal(state, Animator.ParameterId("State"));
        var animator = new SceneObject("a").AddComponent<Animator>();
        var layer = new AnimatorLayer("Base", new AnimationState("Idle"), new AnimationState("Run"), new AnimationState("Jump"));
        layer.AnyStateTransitions.Add(new AnyStateTransition(go, "Run", a => a.GetInteger(state) == 1));
        // Both transitions wait for the same trigger, so the integer alone decides between them.
        layer.AnyStateTransitions.Add(new AnyStateTransition(go, "Jump", a => a.GetInteger(state) == 2));
        animator.AddLayer(layer);
        animator.Play("Idle");

        // No condition holds: the trigger waits.
        animator.SetTrigger(go);
        Host.Step();
        Assert.Equal("Idle", layer.Current?.Name);
        Assert.True(animator.IsTriggerSet(go));

        animator.SetInteger(state, 2);
        // The trigger set before the earlier step is still waiting, so the new integer is enough
        // to fire it.
        Host.Step();
        Assert.Equal("Jump", layer.Current?.Name);
        Assert.False(animator.IsTriggerSet(go));

        // Without the trigger a changed parameter does nothing.
        animator.SetInteger(state, 1);
        // Run's condition holds now, but the trigger was spent on the jump.
        Host.Step();
        Assert.Equal("Jump", layer.Current?.Name);
    }

    [Fact]
    public void New_layers_replace_the_old_ones_and_parameters_stay()
    {
        // One id is used for a bool and a float, which must not overwrite each other.
        int flag = Animator.ParameterId("Flag");
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.AddLayer(new AnimatorLayer("Old", new AnimationState("Idle")));
        animator.SetBool(flag, true);
        animator.SetFloat(flag, 0.5f);
        animator.UseLayers([new AnimatorLayer("New", new AnimationState("Wave"))]);
        Assert.Equal(["New"], animator.Layers.Select(l => l.Name));
        Assert.True(animator.GetBool(flag));
        Assert.Equal(0.5f, animator.GetFloat(flag));
        Assert.False(animator.GetBool(Animator.ParameterId("Unset")));
    }
}
