/*
 * Looks up components by class and by interface: across the scenes, down a subtree and up through
 * parents. The constructor builds the same small tree for each test, and results are compared as
 * space-joined object names, so a wrong order fails as well as a wrong set.
 */
using Xunit;

namespace Engine.Tests.Core;

public sealed class FindingTests : EngineTest
{
    interface IMarked { }

    sealed class Marked : Component, IMarked { }

    readonly SceneObject _root;

    // root
    //   a            (marked)
    //     a1         (marked, inactive)
    //   b            (inactive)
    //     b1         (marked)
    //   c            (marked)
    // kept           (marked, persistent)
    public FindingTests()
    {
        _root = new SceneObject("root");
        var a = Add("a", _root);
        Add("a1", a).SetActive(false);
        var b = new SceneObject("b", _root.Transform);
        b.SetActive(false);
        // b1 is active itself and only its parent b is not, so its absence from a search shows
        // that the state of the ancestors counts.
        Add("b1", b);
        Add("c", _root);
        var kept = new SceneObject("kept");
        kept.AddComponent<Marked>();
        kept.KeepAcrossScenes();
    }

    static SceneObject Add(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent<Marked>();
        return obj;
    }

    /// <summary>
    /// The cast goes through object because C# has no direct conversion from the type parameter T
    /// to Component.
    /// </summary>
    static string Names<T>(IEnumerable<T> found) where T : class =>
        string.Join(" ", found.Select(c => ((Component)(object)c).Name));

    [Theory]
    [InlineData(false, "a c kept")]
    [InlineData(true, "a a1 b1 c kept")]
    public void Finding_in_the_loaded_scenes_walks_depth_first_in_hierarchy_order(bool includeInactive, string expected)
    {
        Assert.Equal(expected, Names(Scenes.FindAll<Marked>(includeInactive)));
        Assert.Equal(expected, Names(Scenes.FindAll<IMarked>(includeInactive)));
        Assert.Equal("a", Names(new[] { Scenes.FindFirst<IMarked>(includeInactive)! }));
        // kept is a root of its own, outside the subtree of root, so it is taken out of the
        // expected names.
        Assert.Equal(expected.Replace("kept", "").Trim(), Names(_root.GetComponentsInChildren<IMarked>(includeInactive)));
    }

    [Fact]
    public void Finding_in_children_takes_the_first_in_hierarchy_order_and_skips_inactive_subtrees()
    {
        var b = _root.Transform.Find("b")!.SceneObject;
        Assert.Equal("a", _root.GetComponentInChildren<Marked>()!.Name);
        Assert.Null(b.GetComponentInChildren<Marked>());
        Assert.Equal("b1", b.GetComponentInChildren<Marked>(includeInactive: true)!.Name);
    }

    [Fact]
    public void Finding_in_parents_starts_at_the_object_itself()
    {
        var a1 = _root.Transform.Find("a/a1")!.SceneObject;
        var b1 = _root.Transform.Find("b/b1")!.SceneObject;
        // The same start gives a1 or, when inactive objects are skipped, the next marked ancestor
        // a.
        Assert.Equal("a1", a1.GetComponentInParent<Marked>(includeInactive: true)!.Name);
        Assert.Equal("a", a1.GetComponentInParent<Marked>()!.Name);
        Assert.Null(b1.GetComponentInParent<Marked>());
    }

    [Fact]
    public void Destroyed_objects_are_not_found()
    {
        // No step follows, so the whole subtree, a1 included, drops out of searches as soon as a
        // is destroyed.
        _root.Transform.Find("a")!.SceneObject.Destroy();
        Assert.Equal("b1 c kept", Names(Scenes.FindAll<Marked>(includeInactive: true)));
        Assert.Equal("c", Scenes.FindFirst<Marked>()!.Name);
    }
}
