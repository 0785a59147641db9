/*
 * Exercises the lazily created scene singleton and the delayed-action helper on a test host built
 * afresh for each test. A nested singleton counts its own set-up, so a duplicate that skips it can
 * be told apart. The timing tests start an action, step the host by hand and compare the frame in
 * which it ran, or check that stopping it or destroying its host kept it from running.
 */
using Engine;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class SingletonAndRunnerTests : IDisposable
{
    sealed class Manager : MonoSingleton<Manager>
    {
        public int Initialised;

        protected override void RegisterInstance()
        {
            base.RegisterInstance();
            // The base call has to come first because it settles whether this copy is a duplicate;
            // a duplicate leaves here with Initialised still at 0.
            if (_awakeDestroyObj) return;
            Initialised++;
        }
    }

    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_duplicate_removes_its_own_object_and_skips_its_set_up()
    {
        var first = Manager.Instance;
        var second = new SceneObject("second").AddComponent<Manager>();
        Assert.False(second.IsAlive);
        Assert.Equal(0, second.Initialised);
        Assert.Same(first, Manager.Instance);
        Assert.Equal(1, first.Initialised);
    }

    [Fact]
    public void An_inactive_instance_is_returned_without_being_registered()
    {
        var obj = new SceneObject("holder");
        obj.SetActive(false);
        var inactive = obj.AddComponent<Manager>();
        // The lookup must find the component on its inactive object, neither making a second one
        // nor registering this one.
        Assert.Same(inactive, Manager.Instance);
        Assert.False(Manager.IsRegistered);
    }

    [Fact]
    public void A_destroyed_instance_reads_as_absent_and_a_new_one_is_made()
    {
        var first = Manager.Instance;
        first.SceneObject.Destroy();
        var next = Manager.Instance;
        Assert.NotSame(first, next);
        Assert.True(next.IsAlive);
    }

    [Theory]
    [InlineData(0f, false, 1f, 0)]   // at once, inside the call
    [InlineData(-1f, false, 1f, 0)]
    [InlineData(1f, false, 0.5f, 20)] // scaled: two real seconds at half speed (0.1 s frames)
    [InlineData(1f, true, 0.5f, 10)]  // real time ignores the scale
    public void WaitForAction_runs_when_the_summed_frame_times_reach_the_delay(float delay, bool unscaled, float scale, int expectedFrames)
    {
        Time.Scale = scale;
        // -1 means "not run yet"; an action run inside the call records frame 0, so the loop below
        // is skipped.
        int ranAtFrame = -1;
        int frames = 0;
        CoroutineHelper.WaitForAction(() => ranAtFrame = frames, delay, unscaled);
        while (ranAtFrame < 0 && frames < 100)
        {
            frames++;
            // With a delay of 1 at half speed a 0.1 s frame adds 0.05, which takes 20 frames;
            // unscaled it adds the full 0.1 and takes 10.
            _host.Step(1, 0.1f);
        }
        Assert.Equal(expectedFrames, ranAtFrame);
    }

    [Fact]
    public void Stop_nulls_the_handle_and_a_stopped_action_never_runs()
    {
        bool ran = false;
        var handle = CoroutineHelper.WaitForAction(() => ran = true, 0.5f, true);
        CoroutineHelper.Stop(ref handle);
        Assert.Null(handle);
        // A handle that is already null must be accepted.
        CoroutineHelper.Stop(ref handle);
        _host.Step(60);
        Assert.False(ran);
    }

    [Fact]
    public void An_action_on_a_host_destroyed_before_its_delay_never_runs()
    {
        bool ran = false;
        var host = new SceneObject("host").AddComponent<Manager>();
        CoroutineHelper.WaitForAction(host, () => ran = true, 0.5f, true);
        host.SceneObject.Destroy();
        _host.Step(60);
        Assert.False(ran);
    }
}
