/*
 * Checks that physics settings and colliders, which are static state, don't leak from one
 * HeadlessHost to the next.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class BootTests
{
    [Fact]
    public void Every_boot_starts_with_default_gravity_all_layer_pairs_and_no_colliders()
    {
        using (var first = new HeadlessHost())
        {
            Scenes.Register("Empty", _ => { });
            first.Boot("Empty");
            Physics.Gravity = Vector3.Zero;
            Physics.SetLayerCollision(3, 4, false);
            new SceneObject("box").AddComponent<BoxShape>();
            new SceneObject("card").AddComponent<FlatBox>();
        }

        // The first host is disposed by now and this one never boots a scene, so the defaults must
        // already be back after construction. Both casts below run through the origin, where the
        // old box and card stood.
        using var second = new HeadlessHost();
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Assert.True(Physics.LayersCollide(3, 4));
        Assert.False(Physics.CastRay(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        Assert.False(FlatPhysics.CastAlongZ(new Vector3(0, 0, -5), out _));
    }
}
