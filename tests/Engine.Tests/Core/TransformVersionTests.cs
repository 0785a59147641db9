/*
 * Checks the version number of a transform, by which a reader can tell whether a world pose may
 * have changed since it last looked. The number must grow when the transform or its parent moves,
 * stay put when an unrelated object moves, and differ after re-parenting.
 */
using System.Numerics;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

public sealed class TransformVersionTests : EngineTest
{

    [Fact]
    public void Changes_when_the_transform_or_an_ancestor_moves_and_not_otherwise()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var other = new SceneObject("other");

        long v0 = child.Transform.Version;
        // Not related to the child, so a counter shared by all transforms would fail the check
        // that follows.
        other.Transform.LocalPosition = Vector3.One;
        Assert.Equal(v0, child.Transform.Version);

        parent.Transform.LocalPosition = Vector3.One;
        long v1 = child.Transform.Version;
        Assert.True(v1 > v0);

        child.Transform.LocalRotation = MathUtil.AngleAxis(10, Vector3.UnitY);
        Assert.True(child.Transform.Version > v1);
    }

    [Fact]
    public void Re_parenting_never_brings_back_an_old_version()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        // The parents get different numbers of changes. A version merely summed along the chain
        // could repeat: 3 under the first, then 2 under the second plus 1 for the re-parenting.
        for (int i = 0; i < 3; i++) first.Transform.LocalPosition = new Vector3(i, 0, 0);
        for (int i = 0; i < 2; i++) second.Transform.LocalPosition = new Vector3(0, i, 0);
        var child = new SceneObject("child", first.Transform);

        long before = child.Transform.Version;
        child.Transform.SetParent(second.Transform, keepWorldPose: false);
        Assert.NotEqual(before, child.Transform.Version);
    }
}
