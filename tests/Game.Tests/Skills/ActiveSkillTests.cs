/*
 * Tests the use and reload cycle that skills inherit from ActiveSkill, through a small subclass
 * that reloads as soon as it is used. Skill builds one and writes its events to a shared list in
 * the order they arrive, so tests compare whole sequences. Time passes only when the host is
 * stepped, and FramesUntilReady turns a reload's length into a number of frames. The constructor
 * steps one frame first, so a test starts between frames of 0.1 s.
 */
using Engine;
using Roadforge.Game;
using Xunit;

namespace Roadforge.Tests.Skills;

public sealed class ActiveSkillTests : IDisposable
{
    /// <summary>An instant skill whose use the test allows or refuses.</summary>
    sealed class InstantSkill : ActiveSkill
    {
        public bool Allowed = true;
        public override bool CanActivate => Allowed;

        public override void Activate()
        {
            // A refused use leaves before the base call, so it raises no event and starts no
            // reload.
            if (!CanActivate) return;
            base.Activate();
            // The reload comes after the base call, which puts the perform events ahead of the
            // reload's start in the log.
            Reload();
        }
    }

    readonly GameTestHost _host = new();
    readonly List<string> _events = new();

    // Skills are used between frames of 0.1 s, so the frame a reload starts in counts like the game's.
    public ActiveSkillTests() => _host.Step(1, 0.1f);

    public void Dispose() => _host.Dispose();

    InstantSkill Skill(float reload, bool unscaled = true, float effect = 0f)
    {
        var skill = new InstantSkill();
        var config = new BombSkillData { ReloadDuration = reload, ReloadUnscaledTime = unscaled, EffectDuration = effect };
        // Listeners are added after Init, so the log starts with the first use. The config
        // defaults to unscaled time, which keeps Time.Scale out of tests that do not ask for it.
        skill.Init(new ActiveSkillSO(), config);
        skill.OnReloadStart.Add(() => _events.Add("start"));
        // Two decimals and the invariant culture keep the text stable: a third is written as 0.33
        // on a machine with any language.
        skill.OnReloadProgress.Add(v => _events.Add("progress " + v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));
        skill.OnReloadEnd.Add(() => _events.Add("end"));
        skill.OnPerformStart.Add(() => _events.Add("perform"));
        skill.OnPerformEnd.Add(() => _events.Add("performed"));
        return skill;
    }

    int FramesUntilReady(ActiveSkill skill, float frameTime, int max = 1000)
    {
        int frames = 0;
        // The cap ends the loop for a skill that does not become ready; the test then fails on the
        // count instead of hanging.
        while (!skill.IsReadyToUse && frames < max)
        {
            _host.Step(1, frameTime);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_reload_of_zero_completes_inside_the_use_without_progress()
    {
        var skill = Skill(0f);
        skill.Activate();
        // The host is not stepped after the use, so both events came from inside Activate.
        Assert.Equal(new[] { "start", "end" }, _events);
        Assert.True(skill.IsReadyToUse);
    }

    [Fact]
    public void A_reload_reports_from_zero_to_one_and_the_skill_is_ready_in_the_frame_its_timer_passes_the_duration()
    {
        var skill = Skill(0.3f);
        skill.Activate();
        Assert.Equal(new[] { "start", "progress 0" }, _events);
        Assert.True(skill.IsReloading);
        Assert.False(skill.IsReadyToUse);
        // Three frames of 0.1 s fill the 0.3 s reload, with progress 0.1 / 0.3 = 0.33, then 0.67,
        // then 1.
        Assert.Equal(3, FramesUntilReady(skill, 0.1f));
        Assert.Equal(new[] { "start", "progress 0", "progress 0.33", "progress 0.67", "progress 1", "end" }, _events);
    }

    [Theory]
    [InlineData(true, 0f, 10)]   // real time runs on while the game is frozen
    [InlineData(false, 0.5f, 20)] // game time at half speed takes twice as many frames
    [InlineData(false, 1f, 10)]
    public void A_reload_follows_real_or_game_time_as_configured(bool unscaled, float timeScale, int frames)
    {
        var skill = Skill(1f, unscaled);
        Time.Scale = timeScale;
        // One frame runs under the new scale first, so the frame in which the reload starts
        // already has it.
        _host.Step(1, 0.1f);
        skill.Activate();
        Assert.Equal(frames, FramesUntilReady(skill, 0.1f, max: 50));
    }

    [Fact]
    public void A_reload_speed_coefficient_applies_to_the_next_reload_and_a_running_one_keeps_its_length()
    {
        var skill = Skill(1f);
        skill.Activate();
        // Set in mid-reload, the coefficient leaves the running 1 s reload at ten frames. The next
        // lasts 1 / 2 = 0.5 s, or five frames.
        skill.SetReloadSpeedCoef(2f);
        Assert.Equal(10, FramesUntilReady(skill, 0.1f));
        skill.Activate();
        Assert.Equal(5, FramesUntilReady(skill, 0.1f));
        Assert.Equal(0.5f, skill.ReloadDurationWithCoef, 4);
    }

    [Fact]
    public void A_use_from_the_end_of_a_reload_gets_a_full_reload_and_so_does_the_next_use()
    {
        var skill = Skill(0.3f);
        // Without this flag the listener would use the skill again at each reload's end, and it
        // would not become ready before the frame cap.
        bool again = true;
        // The reload's own last step raises the end: the next reload starts while that step still runs.
        skill.OnReloadEnd.Add(() =>
        {
            if (!again) return;
            again = false;
            skill.Activate();
        });
        string[] reload = ["start", "progress 0", "progress 0.33", "progress 0.67", "progress 1", "end"];
        skill.Activate();
        // Two reloads of three frames each: the second starts inside the end event of the first,
        // so the loop never sees the skill ready between them. The logging listener was added
        // earlier, so "end" is written before the new "start".
        Assert.Equal(6, FramesUntilReady(skill, 0.1f));
        skill.Activate();
        Assert.Equal(3, FramesUntilReady(skill, 0.1f));
        Assert.Equal([.. reload, .. reload, .. reload], _events.Where(e => e != "perform" && e != "performed"));
    }

    [Fact]
    public void A_reload_asked_for_during_a_reload_is_ignored()
    {
        var skill = Skill(1f);
        skill.Activate();
        _host.Step(5, 0.1f);
        skill.Reload();
        Assert.Single(_events, e => e == "start");
        // Five of ten frames had passed, and five remain: the ignored request neither restarts nor
        // lengthens the reload.
        Assert.Equal(5, FramesUntilReady(skill, 0.1f));
    }

    [Fact]
    public void A_skill_is_ready_only_when_valid_idle_and_allowed()
    {
        var skill = Skill(1f);
        Assert.True(skill.IsReadyToUse);
        skill.Allowed = false;
        Assert.False(skill.IsReadyToUse);
        skill.Activate();
        Assert.Empty(_events);
        skill.Allowed = true;
        // With use allowed again, validity alone now keeps the skill from being ready.
        skill.SetValid(false);
        Assert.False(skill.IsReadyToUse);
    }

    [Fact]
    public void Perform_events_come_only_for_skills_with_an_effect_duration()
    {
        var instant = Skill(0f);
        instant.Activate();
        Assert.DoesNotContain("perform", _events);
        _events.Clear();
        var lasting = Skill(0f, effect: 2f);
        lasting.Activate();
        // All four events arrive without a step, so the 2 s are not waited for here; a duration
        // above zero just makes the perform events come.
        Assert.Equal(new[] { "perform", "performed", "start", "end" }, _events);
    }

    [Fact]
    public void Disposing_stops_a_running_reload_and_forgets_the_listeners()
    {
        var skill = Skill(1f);
        skill.Activate();
        skill.Dispose();
        _events.Clear();
        // Twenty frames are 2 s, twice the reload, so a timer still running would have reported.
        _host.Step(20, 0.1f);
        Assert.Empty(_events);
        Assert.False(skill.IsReloading);
        Assert.Null(skill.SettingsSO);
    }

    [Fact]
    public void The_text_form_is_the_configuration_as_compact_json()
    {
        var skill = new InstantSkill();
        skill.Init(new ActiveSkillSO(), new GunSkillData { ReloadDuration = 2f, ReloadUnscaledTime = false, EffectDuration = 3f, DPS = 10f });
        // The text is compared exactly, so key order, the missing spaces and the ".0" on whole
        // numbers are all part of the check.
        Assert.Equal("""{"DPS":10.0,"ReloadDuration":2.0,"ReloadUnscaledTime":false,"EffectDuration":3.0}""", skill.ToString());
    }
}
