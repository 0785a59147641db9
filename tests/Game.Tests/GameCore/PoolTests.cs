/*
 * Exercises PoolManager with two templates, one whose copies carry a PoolObject and one whose
 * copies do not. Copies come out through the Reuse methods and go back through Destroy,
 * deactivation or a call to bring all back; tests identify them by sibling index under the pool's
 * holder object. Persistent pools hang under the manager, while scene pools belong to the active
 * scene and are forgotten when another starts loading. A pool must be created before it is asked
 * for a copy, otherwise the request gives null and a warning.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Roadforge.GameCore;
using Xunit;

namespace Roadforge.Tests.GameCore;

public sealed class PoolTests : IDisposable
{
    public sealed class Pooled : PoolObject
    {
        /// <summary>
        /// Counts the times this copy was handed out, including when it was recycled without having
        /// been returned.
        /// </summary>
        public int Reuses;

        public override void OnObjectReuse()
        {
            base.OnObjectReuse();
            Reuses++;
        }
    }

    readonly GameTestHost _host = new();
    readonly Template _bullet = new("Bullet", o => o.AddComponent<Pooled>());
    /// <summary>
    /// Copies of this template have no PoolObject, so the pool can judge them only by whether they
    /// are active.
    /// </summary>
    readonly Template _spark = new("Spark", _ => { });
    readonly PoolManager _pools;
    readonly Transform _level;

    public PoolTests()
    {
        // The listener list is static; leftovers from an earlier test would upset the counts
        // checked below.
        PoolObject.OnDeactivateAllPoolObjects.Clear();
        _pools = new SceneObject("Pools").AddComponent<PoolManager>();
        _level = new SceneObject("Level").Transform;
    }

    public void Dispose() => _host.Dispose();

    Pooled Take() => _pools.ReusePoolObject<Pooled>(_bullet)!;

    /// <summary>
    /// Counts idle copies as well as those in use, since both stay under the holder.
    /// </summary>
    static int CopiesUnder(string holderName) => Scenes.FindObject(holderName)!.Transform.ChildCount;

    /// <summary>
    /// A fill count of 0 means a batch of 10, so 3 + 10 = 13; a fill count of 4 gives 3 + 4 = 7.
    /// </summary>
    [Theory]
    [InlineData(0, 13)]
    [InlineData(4, 7)]
    public void A_growing_pool_with_every_copy_out_adds_a_batch_and_hands_out_its_first_new_copy(int fillCount, int copiesAfter)
    {
        _pools.CreateDontDestroyPool(_bullet, 3, autoFill: true, fillCount);
        var holder = Scenes.FindObject("Pools/Bullet pool")!.Transform;
        var out3 = new[] { Take(), Take(), Take() };
        // Copies of a fresh growing pool go out in sibling order.
        Assert.Equal(out3.Select((_, i) => holder.GetChild(i).SceneObject), out3.Select(p => p.SceneObject));

        var fourth = Take();
        Assert.Equal(copiesAfter, holder.ChildCount);
        // Index 3 is the first copy of the new batch, right after the original three.
        Assert.Same(holder.GetChild(3).SceneObject, fourth.SceneObject);
    }

    [Fact]
    public void A_growing_pool_skips_busy_copies_and_an_empty_one_grows_on_the_first_request()
    {
        _pools.CreateDontDestroyPool(_bullet, 3, autoFill: true, 0);
        var a = Take();
        var b = Take();
        var c = Take();
        b.Destroy();
        // Only b is idle, so the search must pass the busy copies to reach it, and the pool has no
        // reason to grow.
        Assert.Same(b, Take());
        a.Destroy();
        Assert.Same(a, Take());
        Assert.Equal(3, CopiesUnder("Pools/Bullet pool"));
        Assert.True(c.IsPoolObjectUsed);

        // Size 0 is allowed: the first request adds the default batch of 10 and hands out index 0.
        _pools.CreateDontDestroyPool(_spark, 0, autoFill: true, 0);
        var first = _pools.ReuseGameObjectDontDestroyPool(_spark)!;
        Assert.Equal(10, CopiesUnder("Pools/Spark pool"));
        Assert.Equal(0, first.Transform.SiblingIndex);
    }

    [Fact]
    public void A_pool_that_may_not_grow_recycles_copies_in_turn_whether_returned_or_not()
    {
        _pools.CreateDontDestroyPool(_bullet, 3, autoFill: false, 0);
        var holder = Scenes.FindObject("Pools/Bullet pool")!.Transform;
        var order = new List<int>();
        for (int i = 0; i < 4; i++) order.Add(Take().Transform.SiblingIndex);
        // The turn moves on before a copy is handed out, so a pool of three starts at index 1 and
        // wraps: 1, 2, 0, 1. Nothing was returned, so the fourth request takes back a copy that is
        // still in use.
        Assert.Equal(new[] { 1, 2, 0, 1 }, order);
        Assert.Equal(3, holder.ChildCount);
    }

    [Fact]
    public void A_copy_without_pool_object_is_busy_while_active_and_returns_by_being_deactivated()
    {
        _pools.CreateDontDestroyPool(_spark, 2, autoFill: true, 1);
        var a = _pools.Reuse(_spark, new Vector3(1, 2, 3), Quaternion.Identity)!;
        Assert.Equal((true, new Vector3(1, 2, 3)), (a.ActiveSelf, a.Transform.Position));
        var b = _pools.Reuse(_spark)!;
        Assert.NotSame(a, b);
        // Deactivating is the only way to return such a copy, as it has no Destroy of the pool's
        // kind.
        a.SetActive(false);
        Assert.Same(a, _pools.Reuse(_spark));
        Assert.Equal(2, CopiesUnder("Pools/Spark pool"));
    }

    [Fact]
    public void The_first_delay_wins_and_the_wait_follows_the_time_scale()
    {
        _pools.CreateDontDestroyPool(_bullet, 1, autoFill: true, 0);
        var copy = Take();
        copy.Destroy(2f);
        copy.Destroy(5f);
        // 19 × 0.1 s = 1.9 s, just short of the 2 s delay.
        _host.Step(19, 0.1f);
        Assert.True(copy.IsPoolObjectUsed);
        Engine.Time.Scale = 0f;
        // A second of real time at scale 0 adds nothing to the wait.
        _host.Step(10, 0.1f);
        Assert.True(copy.IsPoolObjectUsed);
        Engine.Time.Scale = 1f;
        // Game time reaches 2.1 s: past the first delay and far from the ignored 5 s.
        _host.Step(2, 0.1f);
        Assert.Equal((false, false), (copy.IsPoolObjectUsed, copy.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Returning_now_cancels_a_pending_delay_and_the_next_user_can_schedule_its_own()
    {
        _pools.CreateDontDestroyPool(_bullet, 1, autoFill: true, 0);
        var copy = Take();
        copy.Destroy(1f);
        copy.Destroy();
        Assert.False(copy.IsPoolObjectUsed);

        Assert.Same(copy, Take());
        copy.Destroy(3f);
        // At 2 s the cancelled 1 s delay would long since have fired; only the new 3 s one may
        // count, and it ends within the next 11 steps.
        _host.Step(20, 0.1f);
        Assert.True(copy.IsPoolObjectUsed);
        _host.Step(11, 0.1f);
        Assert.False(copy.IsPoolObjectUsed);
    }

    [Fact]
    public void A_recycled_copy_drops_its_previous_users_delay_and_listens_for_the_call_back_once()
    {
        _pools.CreateDontDestroyPool(_bullet, 1, autoFill: false, 0);
        var copy = Take();
        copy.Destroy(1f);
        // The pool's one copy is recycled while its 1 s delay is pending. The new user must not
        // lose it when that second is up, which the 1.5 s below check.
        Assert.Same(copy, Take());
        Assert.Same(copy, Take());
        _host.Step(15, 0.1f);
        Assert.True(copy.IsPoolObjectUsed);
        Assert.Equal(3, copy.Reuses);
        // Three hand-outs without a return still leave one listener, so the copy does not
        // subscribe again while subscribed.
        Assert.Equal(1, PoolObject.OnDeactivateAllPoolObjects.Count);

        _pools.DeactivateActivePoolObjects();
        // Being called back also removes the listener, which the next hand-out has to add again.
        Assert.Equal((false, false, 0), (copy.IsPoolObjectUsed, copy.SceneObject.ActiveSelf, PoolObject.OnDeactivateAllPoolObjects.Count));
    }

    [Fact]
    public void Calling_every_copy_back_returns_all_that_are_out_of_every_pool()
    {
        _pools.CreateDontDestroyPool(_bullet, 3, autoFill: true, 0);
        _pools.CreateScenePool(_bullet, 2, _level, autoFill: true, 0);
        // Take prefers the scene pool, so these two come from there and the next two must name the
        // persistent pool explicitly.
        var fromScene = new[] { Take(), Take() };
        var fromPersistent = new[] { _pools.ReusePoolObjectDontDestroyPool(_bullet)!, _pools.ReusePoolObjectDontDestroyPool(_bullet)! };
        _pools.OnSceneChanged();
        Assert.All(fromScene.Concat(fromPersistent), p => Assert.False(p.IsPoolObjectUsed || p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Reuse_prefers_the_scene_pool_and_a_second_scene_pool_of_a_template_changes_nothing()
    {
        _pools.CreateDontDestroyPool(_bullet, 1, autoFill: true, 0);
        _pools.CreateScenePool(_bullet, 1, _level, autoFill: false, 0);
        // The second request is ignored altogether: the holder keeps 1 copy, not 5 or 6, and the
        // pool still may not grow.
        _pools.CreateScenePool(_bullet, 5, _level, autoFill: true, 0);
        var holder = Scenes.FindObject("Bullet scene_pool")!;
        Assert.Equal(("Test", 1), (holder.Scene!.Name, holder.Transform.ChildCount));
        Assert.Same(holder, Take().Transform.Parent!.SceneObject);
        Assert.Same(holder, _pools.ReuseGameObjectScenePool(_bullet)!.Transform.Parent!.SceneObject);
        Assert.Equal("Bullet pool", _pools.ReuseGameObjectDontDestroyPool(_bullet)!.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void Scene_pools_are_forgotten_when_a_scene_starts_loading_and_built_afresh_afterwards()
    {
        _pools.CreateDontDestroyPool(_spark, 1, autoFill: true, 0);
        _pools.CreateScenePool(_bullet, 2, _level, autoFill: true, 0);
        Assert.True(_pools.HasPoolOf(_bullet));
        // Raising the event alone is enough to drop the scene pools; the persistent one stays
        // known.
        SceneSystem.OnSceneStartLoading.Raise();
        Assert.False(_pools.HasPoolOf(_bullet));
        Assert.True(_pools.HasPoolOf(_spark));
        Scenes.Load("Other");
        _host.Step();
        Assert.Null(_pools.ReusePoolObjectScenePool(_bullet));
        Assert.True(_host.Host.Log.Contains("There is no Bullet pool!", LogLevel.Warning));

        _pools.CreateScenePool(_bullet, 4, new SceneObject("Track").Transform, autoFill: true, 0);
        // The new pool reuses the holder name, so the scene name and the count of 4 show that it
        // is not the old one.
        Assert.Equal(("Other", 4), (Scenes.FindObject("Bullet scene_pool")!.Scene!.Name, CopiesUnder("Bullet scene_pool")));
    }

    [Fact]
    public void A_missing_pool_gives_nothing_with_a_warning()
    {
        Assert.Null(_pools.Reuse<Pooled>(_bullet));
        Assert.Null(_pools.ReuseGameObjectDontDestroyPool(_bullet));
        // One warning per failed request, whichever kind of pool was asked.
        Assert.Equal(2, _host.Host.Log.Entries.Count(e => e is { Level: LogLevel.Warning, Message: "There is no Bullet pool!" }));
    }

    [Fact]
    public void A_copy_destroyed_by_its_user_is_built_again_when_its_turn_comes()
    {
        _pools.CreateDontDestroyPool(_bullet, 1, autoFill: true, 0);
        var copy = Take();
        copy.SceneObject.Destroy();
        // Destruction completes with the frame, so the step comes before the next request.
        _host.Step();
        var next = Take();
        Assert.True(next.IsAlive);
        // The dead copy is replaced, not added to, so the pool keeps its size.
        Assert.Equal(1, CopiesUnder("Pools/Bullet pool"));
    }

    [Fact]
    public void DestroyPool_removes_the_copies_and_the_holder()
    {
        _pools.CreateDontDestroyPool(_bullet, 2, autoFill: true, 0);
        _pools.DestroyPool(_bullet);
        _host.Step();
        Assert.False(_pools.HasPoolOf(_bullet));
        Assert.Null(Scenes.FindObject("Pools/Bullet pool"));
    }

    [Fact]
    public void The_manager_survives_scene_loads_builds_its_authored_pools_and_a_second_one_removes_itself()
    {
        _host.Host.ExpectErrors();
        // The fixture's manager has to be gone first, or the one built below would count as the
        // second and remove itself.
        _pools.SceneObject.Destroy();
        _host.Step();
        var manager = new Template("Systems", o =>
        {
            var m = o.AddComponent<PoolManager>();
            m._dontDestroyOnLoadPools.Add(new PoolManager.PoolSettings { Prefab = _spark, PoolSize = 2 });
            // An entry without a prefab logs the expected error and is skipped; the entries around
            // it are still built.
            m._dontDestroyOnLoadPools.Add(new PoolManager.PoolSettings { PoolSize = 2 });
            m._soundPool = new PoolManager.PoolSettings { Prefab = _bullet, PoolSize = 3, AutoFillPool = true };
        }).Instantiate<PoolManager>();
        var second = new SceneObject("More pools").AddComponent<PoolManager>();
        Scenes.Register("Pooled", _ => new Template("Scene pools", o =>
        {
            // PoolsScene turns its list into scene pools on load and then deactivates its own
            // object, as checked below.
            o.AddComponent<PoolsScene>()._pools.Add(new PoolManager.PoolSettings { Prefab = _bullet, PoolSize = 4 });
        }).Instantiate());
        Scenes.Load("Pooled");
        _host.Step();

        Assert.Same(manager, PoolManager.instance);
        Assert.False(second.IsAlive);
        // Both authored pools, the sound pool included, sit under the manager's object and come
        // through the scene load with it.
        Assert.Equal((2, 3), (CopiesUnder("Systems/Spark pool"), CopiesUnder("Systems/Bullet pool")));
        Assert.Equal(4, CopiesUnder("Bullet scene_pool"));
        Assert.False(Scenes.FindObject("Scene pools")!.ActiveSelf);
        Assert.True(_host.Host.Log.Contains("names no template", LogLevel.Error));
    }
}
