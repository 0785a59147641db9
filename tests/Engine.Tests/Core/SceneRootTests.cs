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
        b.Transform.SetParent(null);
        Assert.Equal("a c d b", Roots());
        Assert.Equal(3, b.Transform.SiblingIndex);
        b.Transform.SetAsFirstSibling();
        Assert.Equal("b a c d", Roots());

        a.Destroy();
        c.Destroy();
        Host.Step();
        Assert.Equal("b d", Roots());
        c = new SceneObject("e");
        d.KeepAcrossScenes();
        Assert.Equal("b e", Roots());
        Assert.Equal(new[] { "d" }, Scenes.Persistent.RootObjects.Select(o => o.Name));
    }
}
