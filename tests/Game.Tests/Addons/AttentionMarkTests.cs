/*
 * Checks that an attention badge follows the state its target reports. The constructor builds a
 * fake target and a mark object with a child badge, then assigns the mark's fields by hand. Tests
 * start the mark through Init or the runner, change the target with Report, and read the result
 * from the badge's ActiveSelf.
 */
using Engine;
using Roadforge.Addons;
using Xunit;

namespace Roadforge.Tests.Addons;

public sealed class AttentionMarkTests : IDisposable
{
    sealed class Target : Component, IAttentionTarget
    {
        public event Action<bool>? Changed;
        public bool State;
        /// <summary>
        /// The event is null while nobody listens, so the count falls back to 0.
        /// </summary>
        public int Listeners => Changed?.GetInvocationList().Length ?? 0;
        public void AddOnAttentionNeedChange(Action<bool> listener) => Changed += listener;
        public void RemoveOnAttentionNeedChange(Action<bool> listener) => Changed -= listener;
        public void InitAttentionTarget() => Changed?.Invoke(State);
        public void Report(bool state)
        {
            // State is stored before the event goes out, so a later InitAttentionTarget repeats
            // the last report.
            State = state;
            Changed?.Invoke(state);
        }
    }

    readonly GameTestHost _host = new();
    readonly Target _target;
    readonly AttentionMark _mark;
    readonly SceneObject _badge;

    public AttentionMarkTests()
    {
        _target = new SceneObject("Cards").AddComponent<Target>();
        var markObj = new SceneObject("Mark");
        _badge = new SceneObject("Badge", markObj.Transform);
        _mark = markObj.AddComponent<AttentionMark>();
        _mark._mark = _badge;
        _mark._attentionTargetGO = _target.SceneObject;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_runner_starts_each_badge_which_shows_its_targets_current_state_at_once_and_then_follows_it()
    {
        _target.State = true;
        // The second object carries no mark, so the runner has to pass over it.
        new AttentionSystemRunner { _topAttentionObjects = { _mark.SceneObject, new SceneObject("No badge") } }.Run();
        Assert.Same(_target, _mark.AttentionTarget);
        Assert.True(_badge.ActiveSelf);
        _target.Report(false);
        Assert.False(_badge.ActiveSelf);
        _target.Report(false);
        Assert.False(_badge.ActiveSelf);
        // A second Init must not subscribe again, or one report would reach the mark twice.
        _mark.Init();
        Assert.Equal(1, _target.Listeners);
        _mark.SceneObject.Destroy();
        _host.Step();
        Assert.Equal(0, _target.Listeners);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_badge_held_hidden_records_the_states_and_shows_the_last_one_when_released(bool last)
    {
        _mark.Init();
        _target.Report(true);
        _mark.HideTemporary();
        Assert.False(_badge.ActiveSelf);
        // The opposite state goes first, so a badge that kept the first held report would fail.
        _target.Report(!last);
        _target.Report(last);
        Assert.False(_badge.ActiveSelf);
        _mark.ShowTemporary();
        Assert.Equal(last, _badge.ActiveSelf);
    }

    [Fact]
    public void A_badge_without_a_target_stays_off()
    {
        // Switched on beforehand, so the final check proves that Init turned it off.
        _badge.SetActive(true);
        _mark._attentionTargetGO = new SceneObject("Plain");
        _mark.Init();
        Assert.Null(_mark.AttentionTarget);
        Assert.False(_badge.ActiveSelf);
    }
}
