/*
 * Runs particle systems in a headless host with a fixed frame time and checks emission, playback,
 * ageing, motion and the billboard mesh. Most tests take a quiet system from the shared helper,
 * switch on the one feature in question, advance the host, and compare counts or single particles.
 * Since the frame length is fixed, the expected numbers follow from rate, burst times and
 * lifetime. Run times are often chosen a frame or so before or after an event, so that rounding in
 * the summed time does not decide the result.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Effects;

public sealed class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// Seconds per frame, passed to the host below. The times and counts in the tests are worked
    /// out for this value, so changing it means checking them again.
    /// </summary>
    const float FRAME = 0.02f;

    public ParticleSystemTests() : base(new HeadlessOptions { FrameTime = FRAME }) { }

    /// <summary>A system that plays at once and emits only what the test asks for, from a point, without moving.</summary>
    static ParticleSystem NewSystem(string name = "fx", Transform? parent = null)
    {
        var system = new SceneObject(name, parent).AddComponent<ParticleSystem>();
        system.RateOverTime = 0f;
        system.Shape = EmitterShape.Point;
        system.StartSpeed = 0f;
        // Longer than any test runs, so particles do not die unless a test sets a shorter
        // lifetime.
        system.StartLifetime = 100f;
        return system;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 0.5f, 15)]
    [InlineData(50f, 0.1f, 5)]
    [InlineData(0f, 1f, 0)]
    public void Rate_over_time_emits_that_many_per_second(float rate, float seconds, int expected)
    {
        var system = NewSystem();
        system.RateOverTime = rate;
        // The count is rate times seconds, for example 30 per second over 0.5 s gives 15, although
        // a single frame asks for only 0.6 of a particle. The fractions must therefore carry over
        // between frames.
        Host.RunFor(seconds);
        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_when_the_playback_time_reaches_them_and_again_each_cycle()
    {
        var system = NewSystem();
        system.Duration = 1f;
        system.Bursts.Add(new Burst(0f, 5));
        system.Bursts.Add(new Burst(0.5f, 3));

        Host.Step();
        Assert.Equal(5, system.ParticleCount);
        // Playback stands at 0.48 s after this, just short of the second burst. The next run
        // reaches 0.54 s and adds 3, and the last one reaches 1.04 s, where the new cycle fires
        // the burst of 5 again.
        Host.RunFor(0.46f);
        Assert.Equal(5, system.ParticleCount);
        Host.RunFor(0.06f);
        Assert.Equal(8, system.ParticleCount);
        Host.RunFor(0.5f);
        Assert.Equal(13, system.ParticleCount);
    }

    [Fact]
    public void A_play_that_does_not_loop_stops_emitting_after_its_duration_and_ends_with_its_last_particle()
    {
        var system = NewSystem();
        system.Looping = false;
        system.Duration = 1f;
        system.RateOverTime = 10f;
        system.StartLifetime = 0.5f;

        Host.RunFor(0.98f);
        Assert.True(system.IsEmitting);
        // Passes the duration at 1.02 s. Emission is over, but the system counts as playing while
        // its particles live.
        Host.RunFor(0.04f);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Assert.True(system.ParticleCount > 0);

        // At 1.54 s even a particle born right at the end of the duration is past its 0.5 s
        // lifetime.
        Host.RunFor(0.52f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Playing_a_finished_one_shot_again_emits_again_while_its_last_particles_linger()
    {
        var system = NewSystem();
        system.Looping = false;
        system.Duration = 0.1f;
        system.StartLifetime = 1f;
        system.Bursts.Add(new Burst(0f, 4));
        // Twice the duration but a fifth of the lifetime: emission has ended and the four
        // particles are still alive.
        Host.RunFor(0.2f);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);

        // Starts a new run from the beginning, so the burst at 0 fires again and its 4 join the 4
        // that linger.
        system.Play();
        Host.Step();

        Assert.True(system.IsEmitting);
        Assert.Equal(8, system.ParticleCount);
        // A play still emitting goes on as it is.
        system.Play();
        // Had the second call restarted the playback, this frame would have fired the burst again
        // and made 12.
        Host.Step();
        Assert.Equal(8, system.ParticleCount);
    }

    [Fact]
    public void Shortening_the_duration_below_the_playback_time_starts_the_next_cycle()
    {
        var system = NewSystem();
        system.Duration = 10f;
        system.Bursts.Add(new Burst(0f, 1));
        Host.RunFor(0.5f);

        // Playback is at 0.5 s, five times the new duration. The burst must fire once for the next
        // cycle, giving 2 in all, and not once for each cycle that would have fitted in.
        system.Duration = 0.1f;
        Host.Step();

        Assert.InRange(system.PlaybackTime, 0f, 0.1f);
        Assert.Equal(2, system.ParticleCount);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_is_over()
    {
        var system = NewSystem();
        system.StartLifetime = 0.5f;
        system.Bursts.Add(new Burst(0f, 10));
        // Far beyond the time simulated, so a second cycle cannot add new particles.
        system.Duration = 10f;

        Host.RunFor(0.46f);
        Assert.Equal(10, system.ParticleCount);
        // An age of 0.46 s out of 0.5 s is 0.92. The lower bound also shows that the first frame
        // aged the particles: one frame less would give 0.88.
        Assert.All(system.Particles.ToArray(), p => Assert.InRange(p.NormalizedAge, 0.9f, 0.95f));
        Host.RunFor(0.06f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Particles_born_during_a_frame_are_aged_by_the_part_of_it_they_lived()
    {
        var system = NewSystem();
        system.RateOverTime = 100f;
        system.StartSpeed = 1f;
        // A cone with no opening angle sends particles straight along Z, so the distance travelled
        // can be read from one coordinate.
        system.Shape = EmitterShape.Cone(0f);

        Host.Step();

        // Two particles in a 0.02 s frame at 100 per second: born at 0.01 s and at 0.02 s.
        var ages = system.Particles.ToArray().Select(p => p.Age).OrderBy(a => a).ToArray();
        Assert.Equal(new[] { 0f, 0.01f }, ages, new FloatComparer(1e-5f));
        // The older particle has lived 0.01 s at speed 1, so it has moved 0.01 and not the 0.02 of
        // a whole frame.
        Assert.Equal(0.01f, system.Particles.ToArray().Max(p => p.Position.Z), 5);
    }

    [Theory]
    [InlineData(EmitterShape.Kind.Point)]
    [InlineData(EmitterShape.Kind.Sphere)]
    [InlineData(EmitterShape.Kind.Cone)]
    [InlineData(EmitterShape.Kind.Box)]
    public void Particles_are_born_inside_their_shape_and_leave_its_way(EmitterShape.Kind kind)
    {
        var system = NewSystem();
        system.StartSpeed = 1f;
        system.Shape = kind switch
        {
            EmitterShape.Kind.Sphere => EmitterShape.Sphere(2f),
            EmitterShape.Kind.Cone => EmitterShape.Cone(30f, 1f),
            EmitterShape.Kind.Box => EmitterShape.Box(new Vector3(2f, 4f, 6f)),
            _ => EmitterShape.Point,
        };
        // Emitted directly and read without running a frame, so positions and velocities are those
        // at birth.
        system.Emit(200);

        foreach (var p in system.Particles.ToArray())
        {
            NumericAssert.Near(1f, p.Velocity.Length());
            switch (kind)
            {
                case EmitterShape.Kind.Point:
                    Assert.Equal(Vector3.Zero, p.Position);
                    break;
                case EmitterShape.Kind.Sphere:
                    Assert.True(p.Position.Length() <= 2f + 1e-4f);
                    // The velocity has length 1, so its dot product with the position equals the
                    // distance from the centre only if it points straight outwards.
                    NumericAssert.Near(p.Position.Length(), Vector3.Dot(p.Position, p.Velocity), 1e-3f);
                    break;
                case EmitterShape.Kind.Cone:
                    Assert.Equal(0f, p.Position.Z);
                    Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 1f + 1e-4f);
                    // The angle is measured from the axis to the side of the cone, so no heading
                    // may lean more than 30 degrees from Z.
                    Assert.True(p.Velocity.Z >= MathF.Cos(30f * MathUtil.Deg2Rad) - 1e-4f);
                    break;
                case EmitterShape.Kind.Box:
                    // The box is given by its full size, 2 by 4 by 6, so the limits on either side
                    // of the centre are half of that.
                    Assert.True(MathF.Abs(p.Position.X) <= 1f && MathF.Abs(p.Position.Y) <= 2f && MathF.Abs(p.Position.Z) <= 3f);
                    NumericAssert.Near(Vector3.UnitZ, p.Velocity);
                    break;
            }
        }
        // Spread out, not all at one spot or heading.
        var spread = system.Particles.ToArray().Select(p => kind == EmitterShape.Kind.Box ? p.Position : p.Velocity);
        Assert.True(spread.Distinct().Count() > 100);
    }

    [Fact]
    public void Max_particles_caps_the_live_count()
    {
        var system = NewSystem();
        system.MaxParticles = 7;
        system.Bursts.Add(new Burst(0f, 20));
        Host.Step();
        Assert.Equal(7, system.ParticleCount);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void Play_and_stop_reach_child_systems_unless_told_not_to(bool withChildren, bool parentPlays, bool childPlays)
    {
        var parent = NewSystem("parent");
        var child = NewSystem("child", parent.Transform);
        // The systems play as soon as they are made, so both are stopped first to show which of
        // them the next call starts.
        parent.Stop(withChildren: true);
        Assert.False(parent.IsPlaying || child.IsPlaying);

        parent.Play(withChildren);
        Assert.Equal((parentPlays, childPlays), (parent.IsPlaying, child.IsPlaying));

        // Starts both again whatever the row says, so that the stop after it has a playing child
        // to reach or to leave alone. When it is not reached, the child plays on, hence the
        // negated expectation.
        parent.Play(withChildren: true);
        parent.Stop(withChildren);
        Assert.Equal((false, !childPlays), (parent.IsPlaying, child.IsPlaying));
    }

    [Theory]
    [InlineData(ParticleStop.StopEmitting, 10)]
    [InlineData(ParticleStop.StopEmittingAndClear, 0)]
    public void Stopping_keeps_or_clears_the_live_particles(ParticleStop mode, int left)
    {
        var system = NewSystem();
        system.RateOverTime = 50f;
        Host.RunFor(0.2f);
        Assert.Equal(10, system.ParticleCount);

        // The 10 particles live for 100 s, so a lower count after this comes from the stop mode
        // and not from age.
        system.Stop(mode: mode);
        Host.RunFor(0.2f);

        Assert.False(system.IsPlaying);
        Assert.False(system.IsEmitting);
        Assert.Equal(left, system.ParticleCount);
    }

    [Fact]
    public void Stopped_particles_keep_moving_until_they_die()
    {
        var system = NewSystem();
        system.StartSpeed = 1f;
        system.Shape = EmitterShape.Cone(0f);
        system.StartLifetime = 0.5f;
        system.Emit(1);
        // The default mode leaves the particle alive, and the simulation must go on for it though
        // the system no longer emits.
        system.Stop();

        Host.RunFor(0.2f);
        Assert.Equal(0.2f, system.Particles[0].Position.Z, 3);
        // Brings the age to 0.52 s, just past the lifetime.
        Host.RunFor(0.32f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Clear_removes_the_particles_but_keeps_playing()
    {
        var system = NewSystem();
        system.RateOverTime = 50f;
        Host.RunFor(0.2f);
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsPlaying);
        // The same 0.2 s must give 10 particles again, so clearing has neither stopped the
        // emission nor disturbed its rate.
        Host.RunFor(0.2f);
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Disabling_stops_and_clears_and_enabling_plays_again()
    {
        var system = NewSystem();
        system.RateOverTime = 50f;
        Host.RunFor(0.2f);

        system.SceneObject.SetActive(false);
        Assert.Equal((false, 0), (system.IsPlaying, system.ParticleCount));

        system.SceneObject.SetActive(true);
        Assert.True(system.IsPlaying);
        // Playback begins again at 0 and does not resume from the 0.2 s reached before.
        Assert.Equal(0f, system.PlaybackTime);
    }

    [Fact]
    public void Simulation_draws_from_the_engine_generator_and_leaves_the_game_generator_alone()
    {
        Rng.Seed(42);
        // Both states are taken after seeding and before the system is made, so draws during its
        // creation count too.
        var gameBefore = Rng.Game.State;
        var engineBefore = Rng.Engine.State;
        var system = NewSystem();
        system.RateOverTime = 100f;
        system.Shape = EmitterShape.Cone(30f, 2f);
        system.StartSpeed = new FloatRange(1f, 3f);
        system.StartSize = new FloatRange(0.5f, 1f);
        system.StartColor = new ColorRange(Color.Red, Color.Blue);

        Host.RunFor(0.5f);

        Assert.Equal(gameBefore, Rng.Game.State);
        Assert.NotEqual(engineBefore, Rng.Engine.State);
        // Differing sizes show that random values did reach the particles.
        Assert.Contains(system.Particles.ToArray(), p => p.StartSize != system.Particles[0].StartSize);
    }

    [Fact]
    public void Gravity_pulls_by_the_modifier_and_the_size_and_colour_follow_the_lifetime()
    {
        var system = NewSystem();
        system.GravityModifier = 2f;
        // Twice the time simulated, so the particle is read at exactly half its life, where both
        // fades stand at 0.5.
        system.StartLifetime = 2f;
        system.StartSize = 4f;
        system.StartColor = Color.Red;
        system.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        system.ColorOverLifetime = Gradient.FadeOut;
        system.Emit(1);

        Host.RunFor(1f);

        var p = system.Particles[0];
        // Speed is acceleration times time: 2 times 9.81 over 1 s, downwards. The size is 4 times
        // 0.5.
        NumericAssert.Near(new Vector3(0f, -2f * 9.81f * 1f, 0f), p.Velocity, 1e-3f);
        NumericAssert.Near(2f, p.Size, 1e-3f);
        // The age is a sum of many frames, so alpha is rounded before the exact comparison of
        // colours.
        Assert.Equal(Color.Red.WithAlpha(0.5f), p.Color with { A = MathF.Round(p.Color.A, 3) });
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void World_particles_stay_behind_when_the_object_moves_and_local_ones_go_with_it(SimulationSpace space, float drawnX)
    {
        var system = NewSystem();
        system.SimulationSpace = space;
        system.Emit(1);
        // The particle gets a frame at the origin before the object moves, so the move comes after
        // its birth.
        Host.Step();

        system.Transform.Position = new Vector3(10f, 0f, 0f);
        Host.Step();

        var mesh = system.BuildBillboards(new Vector3(0f, 0f, -10f), Quaternion.Identity);
        // Vertices 0 and 2 are opposite corners of the quad, so their midpoint is the particle's
        // position as drawn.
        var centre = (mesh.Vertices[0] + mesh.Vertices[2]) * 0.5f;
        NumericAssert.Near(new Vector3(drawnX, 0f, 0f), centre);
    }

    [Fact]
    public void Frozen_time_stops_the_simulation_unless_it_runs_on_real_time()
    {
        var scaled = NewSystem("scaled");
        var real = NewSystem("real");
        scaled.RateOverTime = real.RateOverTime = 50f;
        real.UseRealTime = true;

        // Stops scaled time only. The system on real time still gets 0.2 s and emits 50 times
        // that, which is 10.
        Time.Scale = 0f;
        Host.RunFor(0.2f);

        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, real.ParticleCount);
    }

    [Fact]
    public void Billboards_are_one_quad_per_particle_facing_the_camera_and_far_ones_come_first()
    {
        var system = NewSystem();
        system.StartSize = 2f;
        // Without width or height the box is a line along Z from -5 to 5, so the particles differ
        // only in depth.
        system.Shape = EmitterShape.Box(new Vector3(0f, 0f, 10f));
        system.Emit(5);
        var eye = new Vector3(0f, 0f, -20f);

        var mesh = system.BuildBillboards(eye, Quaternion.Identity);

        // Four vertices and two triangles, that is six indices, for each of the five particles.
        Assert.Equal(20, mesh.Vertices.Length);
        Assert.Equal(30, mesh.Indices.Length);
        MeshAssert.AllTrianglesFace(mesh, eye);
        NumericAssert.Near(2f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]));
        // The first vertex of each quad gives its depth. The eye looks along Z from -20, so a
        // greater Z is farther away and must come earlier for blending.
        var depths = Enumerable.Range(0, 5).Select(q => mesh.Vertices[q * 4].Z).ToArray();
        Assert.Equal(depths.OrderByDescending(z => z), depths);
    }

    sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Numbers within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
