/*
 * Checks the order in which a scene keeps its root objects, and in which a parent keeps its
 * children, as objects are re-parented, moved, destroyed or made persistent. Each step changes the
 * hierarchy and then compares the joined names, so a lost, doubled or misplaced object shows up in
 * the string.
 */
using Xunit;

namespace Engine.Tests.Core;

public sealed class SceneRootTests : EngineTest
{
    static string Roots() => string.Join(" ", Scenes.Active!.RootObjects.Select(o => o.Name));

    [Fact]
    public void Roots_keep_their_order_through_re_parenting_moves_and_removals()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        var d = new SceneObject("d");
        b.Transform.SetParent(a.Transform);
        Assert.Equal("a c d", Roots());
        b.Transform.SetParent(null);
        // The object is a root already, so this repeat must neither list it twice nor move it.
        b.Transform.SetParent(null);
        Assert.Equal("a c d b", Roots());
        Assert.Equal(3, b.Transform.SiblingIndex);
        b.Transform.SetAsFirstSibling();
        Assert.Equal("b a c d", Roots());

        a.Destroy();
        c.Destroy();
        // The roots are compared only after a frame has run, which gives the two destructions time
        // to take effect.
        Host.Step();
        Assert.Equal("b d", Roots());
        c = new SceneObject("e");
        d.KeepAcrossScenes();
        Assert.Equal("b e", Roots());
        Assert.Equal(new[] { "d" }, Scenes.Persistent.RootObjects.Select(o => o.Name));
    }

    // Room made ahead, smaller or larger than the children there, keeps them and their order.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(16)]
    public void Room_reserved_for_children_keeps_them_in_order(int room)
    {
        var parent = new SceneObject("parent");
        new SceneObject("a").Transform.SetParent(parent.Transform);
        new SceneObject("b").Transform.SetParent(parent.Transform);
        // Two children are present here, so a room of 0 is smaller than what is in use and must
        // not cut any off.
        parent.Transform.ReserveChildren(room);
        new SceneObject("c").Transform.SetParent(parent.Transform);
        Assert.Equal("a b c", string.Join(" ", parent.Transform.Children.Select(t => t.SceneObject.Name)));
        Assert.Equal(2, parent.Transform.GetChild(2).SiblingIndex);
    }
}
