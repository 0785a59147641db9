/*
 * Covers small scene components and static helpers: unparenting, template spawning, random
 * animation, debug drawing and the support mail. Components that act on activation are added to an
 * inactive object, configured, and then switched on, because their work runs at that moment.
 * Results are read from the scene, from the lists of debug shapes or from a fake URL opener.
 * Disposing the host ends a test.
 */
using System.Numerics;
using Engine;
using Engine.Fakes;
using Engine.Rendering;
using Roadforge.Common;
using Xunit;

namespace Roadforge.Tests.Common;

public sealed class SmallComponentTests : IDisposable
{
    readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ChildsUnparent_moves_every_child_to_the_root_with_its_world_pose_and_goes()
    {
        var holder = new SceneObject("holder");
        // Kept inactive while it is built, so that the component does its work only once the three
        // children are in place.
        holder.SetActive(false);
        holder.Transform.Position = new Vector3(10, 0, 0);
        var children = Enumerable.Range(0, 3).Select(i => new SceneObject($"child{i}", holder.Transform)).ToArray();
        children[1].Transform.LocalPosition = new Vector3(0, 2, 0);
        holder.AddComponent<ChildsUnparent>();
        holder.SetActive(true);

        Assert.False(holder.IsAlive);
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.All(children, c => Assert.Null(c.Transform.Parent));
        // A local (0, 2, 0) under a parent at (10, 0, 0) is (10, 2, 0) in the world, and that has
        // to survive the loss of the parent.
        Assert.Equal(new Vector3(10, 2, 0), children[1].Transform.Position);
        // Gives a removal that waits for the frame the chance to show, should the holder take its
        // former children with it.
        _host.Step();
        Assert.All(children, c => Assert.True(c.IsAlive));
    }

    sealed class Spawner : PrefabInstantiator
    {
        /// <summary>
        /// Static, so the test can set the answer and read the result without reaching into the
        /// component; both fields are set again for each row, as they outlive a test.
        /// </summary>
        public static bool Allowed;
        public static SceneObject? Built;

        protected override bool CanCreate() => Allowed;

        protected override void OnPrefabInstantiated(SceneObject instance) => Built = instance;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_spawner_builds_its_template_at_the_root_when_allowed(bool allowed, bool destroyEmpty)
    {
        Spawner.Allowed = allowed;
        Spawner.Built = null;
        var obj = new SceneObject("spawner");
        // Prefab and DestroyEmptyObj have to be set before activation, which is when the spawner
        // builds.
        obj.SetActive(false);
        var spawner = obj.AddComponent<Spawner>();
        spawner.Prefab = new Template("Crate", _ => { });
        spawner.DestroyEmptyObj = destroyEmpty;
        obj.SetActive(true);

        Assert.Equal(allowed, Spawner.Built is not null);
        if (Spawner.Built is { } built)
        {
            Assert.Null(built.Transform.Parent);
            Assert.Equal("Crate", built.Name);
        }
        // The emptied object goes even when creation was refused, as the row (false, true) shows.
        Assert.Equal(!destroyEmpty, obj.IsAlive);
    }

    [Fact]
    public void RandomAnimation_plays_a_named_state_on_the_first_layer_that_has_it()
    {
        var obj = new SceneObject("flag");
        obj.SetActive(false);
        var animator = obj.AddComponent<Animator>();
        animator.AddLayer(new AnimatorLayer("Base", new AnimationState("Idle")));
        animator.AddLayer(new AnimatorLayer("Wave", new AnimationState("Flutter", 2f)));
        // Starts switched off, so the check below proves that the component turns the animator on.
        animator.Enabled = false;
        var random = obj.AddComponent<RandomAnimation>();
        random._animationNames = ["Flutter"];
        random._randomPhase = false;
        random._normilizedStartPlayTime = 0.25f;
        obj.SetActive(true);
        // A frame of zero length lets the component start without moving the animation on, so the
        // phase stays exactly 0.25.
        _host.Step(1, 0f);

        Assert.True(animator.Enabled);
        // The base layer has no "Flutter" and must be left without a current state.
        Assert.Null(animator.Layers[0].Current);
        Assert.Equal("Flutter", animator.Layers[1].Current?.Name);
        Assert.Equal(0.25f, animator.GetCurrentStateNormalizedTime(1));
    }

    [Fact]
    public void RandomAnimation_draws_the_state_then_the_phase_from_the_game_generator()
    {
        static float PhaseWithSeed(int seed)
        {
            // Seeding again before each run makes both runs draw the same numbers; a draw from
            // another source would break the equality below.
            Rng.Seed(seed);
            var obj = new SceneObject("flag");
            var animator = obj.AddComponent<Animator>();
            animator.AddLayer(new AnimatorLayer("Base", new AnimationState("A"), new AnimationState("B")));
            obj.AddComponent<RandomAnimation>()._animationNames = ["A", "B"];
            EngineRuntime.Tick(0f);
            return animator.GetCurrentStateNormalizedTime(0);
        }

        float phase = PhaseWithSeed(42);
        Assert.InRange(phase, 0f, 1f);
        Assert.Equal(phase, PhaseWithSeed(42));
    }

    /// <summary>
    /// The expected rates fit a smoothstep from 15 to 120: progress 0.5 gives 15 + 105 * 0.5 =
    /// 67.5, cut to 67, and progress 0.25 gives 15 + 105 * 0.15625 = 31.4, cut to 31. A straight
    /// line would give 41 there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 15)]
    [InlineData(0.5f, 0.5f, 120)]
    [InlineData(0.25f, 0.25f, 67)]  // halfway, cut to a whole number
    [InlineData(0.75f, 0.5f, 31)]   // past 1 it wraps to 0.25
    public void UnstableFPS_swings_the_target_rate_along_its_curve(float start, float frame, int expected)
    {
        DebugDraw.Enabled = true;
        var swinger = new SceneObject("fps").AddComponent<UnstableFPS>();
        swinger._progress = start;
        // Two half frames add up to the row's frame time, so progress ends at start + frame before
        // wrapping.
        _host.Step(2, frame / 2);
        Assert.Equal(expected, Time.TargetFrameRate);
    }

    [Fact]
    public void Development_tools_do_nothing_while_debug_drawing_is_off()
    {
        var obj = new SceneObject("tools");
        obj.AddComponent<UnstableFPS>();
        obj.AddComponent<DebugLineForward>();
        obj.AddComponent<DebugPoint>();
        obj.AddComponent<WireArcGizmoDrawer>();
        DebugExtensions.DrawCube(Vector3.Zero, Vector3.One);
        _host.Step(3);
        // -1 is what the rate reads while nothing has set it.
        Assert.Equal(-1, Time.TargetFrameRate);
        Assert.Empty(DebugDraw.Lines);
        Assert.Empty(DebugDraw.Spheres);
    }

    [Fact]
    public void Debug_shapes_are_drawn_as_lines_while_debug_drawing_is_on()
    {
        DebugDraw.Enabled = true;
        DebugExtensions.DrawCube(new Vector3(1, 2, 3), new Vector3(2, 2, 2), color: Color.Blue);
        Assert.Equal(12, DebugDraw.Lines.Count);
        Assert.All(DebugDraw.Lines, l => Assert.Equal(Color.Blue, l.Color));
        var corners = DebugDraw.Lines.SelectMany(l => new[] { l.From, l.To }).Distinct().ToArray();
        Assert.Equal(8, corners.Length);
        // A size of 2 puts the corners exactly 1 from the centre on all three axes.
        Assert.All(corners, p => Assert.Equal(Vector3.One, Vector3.Abs(p - new Vector3(1, 2, 3))));

        // The step clears the cube's 12 lines; without it the count below would include them.
        _host.Step();
        DebugExtensions.DrawCircle(Vector3.Zero, 2f, segments: 8);
        Assert.Equal(8, DebugDraw.Lines.Count);
        Assert.All(DebugDraw.Lines, l => Assert.Equal(2f, l.From.Length(), 4));
        // The last segment must end where the first began, which closes the circle; the comparer
        // absorbs rounding in the computed points.
        Assert.Equal(DebugDraw.Lines[0].From, DebugDraw.Lines[^1].To, new Vector3Comparer());
        Assert.All(DebugDraw.Lines, l => Assert.Equal(Color.Red, l.Color));
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// is a simple way to guarantee it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void The_support_mail_goes_to_the_configured_address_with_escaped_texts()
    {
        var opener = new FakeUrlOpener();
        Platform.UrlOpener = opener;
        EmailHelper.COMPANY_EMAIL = "help@example.org";
        EmailHelper.SendMailExternal("Bug report", "It broke & stopped");
        // The ampersand in the text has to become %26, or it would start a new field of the mail
        // link.
        Assert.Equal("mailto:help@example.org?subject=Bug%20report&body=It%20broke%20%26%20stopped", Assert.Single(opener.Opened));
    }
}
