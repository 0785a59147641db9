/*
 * Checks the value semantics of Material, the copy-on-read behaviour of MeshRenderer.Material, and
 * the engine-wide state that rendering reads: enabled renderers, the main light, the main camera
 * and the scene settings. The tests build small scenes from SceneObject and components, then read
 * the static lists and properties those components feed. That state is shared by the whole
 * process, so the last test confirms that booting a host resets it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class MaterialAndRendererTests : EngineTest
{

    [Fact]
    public void A_copied_material_keeps_its_own_values()
    {
        var texture = new Texture(2, 2);
        var source = new Material("Paint", "Glow") { Color = Color.Red, MainTexture = texture };
        source.SetFloat("width", 2);
        source.SetColor("rim", Color.Blue);

        var copy = new Material(source);
        // Overwrites, adds and replaces values on the copy only, so a value table shared between
        // the two materials would show up in the source below. The texture is different: both
        // materials refer to the same one.
        copy.SetFloat("width", 5);
        copy.SetColor("rim", Color.Green);
        copy.SetFloat("extra", 1);
        copy.Color = Color.White;

        Assert.Equal(("Paint", "Glow", texture), (copy.Name, copy.ShaderName, copy.MainTexture));
        Assert.Equal(2f, source.GetFloat("width"));
        Assert.Equal(Color.Blue, source.GetColor("rim"));
        Assert.False(source.HasFloat("extra"));
        Assert.Equal(Color.Red, source.Color);
        Assert.Equal(5f, copy.GetFloat("width"));
        Assert.True(copy.HasColor("rim"));
    }

    [Fact]
    public void Values_never_set_read_as_zero()
    {
        var m = new Material();
        Assert.Equal(Material.LitShader, m.ShaderName);
        Assert.Equal((0f, Color.Clear, false, false), (m.GetFloat("missing"), m.GetColor("missing"), m.HasFloat("missing"), m.HasColor("missing")));
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy_of_the_shared_one()
    {
        var shared = new Material("Shared") { Color = Color.Red };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material clones the shared material and installs the clone as the
        // renderer's SharedMaterial; later reads return that clone. Writing through SharedMaterial
        // instead would have recoloured b as well.
        var own = a.Material;
        own.Color = Color.Green;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.False(b.HasOwnMaterial);

        // Sharing again drops the copy.
        a.SharedMaterial = shared;
        Assert.False(a.HasOwnMaterial);
        Assert.Same(shared, a.SharedMaterial);
    }

    [Fact]
    public void A_renderer_without_material_makes_a_new_one_on_first_read()
    {
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        Assert.Null(r.SharedMaterial);
        var m = r.Material;
        Assert.Same(m, r.SharedMaterial);
        Assert.Equal(Material.LitShader, m.ShaderName);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_listed_for_drawing()
    {
        var parent = new SceneObject("parent");
        // The five renderers hang below one parent, so a single SetActive on it can take them all
        // off the list at once while outside stays.
        var renderers = Enumerable.Range(0, 5)
            .Select(i => new SceneObject($"r{i}", parent.Transform).AddComponent<MeshRenderer>())
            .ToArray();
        var outside = new SceneObject("outside").AddComponent<MeshRenderer>();
        outside.SceneObject.Layer = 7;
        Assert.Equal(7, outside.Layer);

        renderers[1].Enabled = false;
        renderers[3].SceneObject.SetActive(false);
        // Compared as sets, so the test does not depend on the order in which renderers are
        // listed.
        Assert.Equal(new[] { renderers[0], renderers[2], renderers[4], outside }.ToHashSet(), MeshRenderer.AllEnabled.ToHashSet());

        parent.SetActive(false);
        Assert.Equal(new[] { outside }, MeshRenderer.AllEnabled);

        parent.SetActive(true);
        renderers[1].Enabled = true;
        // A frame is stepped after Destroy and before the list is read again, so the check does
        // not demand removal within the call itself.
        outside.SceneObject.Destroy();
        Host.Step();
        Assert.Equal(new[] { renderers[0], renderers[1], renderers[2], renderers[4] }.ToHashSet(), MeshRenderer.AllEnabled.ToHashSet());
        // A set hides duplicates, so the count proves that switching off and on again did not list
        // a renderer twice.
        Assert.Equal(4, MeshRenderer.AllEnabled.Count);
    }

    [Fact]
    public void The_first_enabled_light_lights_the_scene_along_its_forward_axis()
    {
        Assert.Null(Light.Main);
        var sun = new SceneObject("sun");
        // A quarter turn about x tips the forward axis from +z to -y, which makes the sun shine
        // straight down.
        sun.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        var light = sun.AddComponent<Light>();
        var second = new SceneObject("second").AddComponent<Light>();
        Assert.Same(light, Light.Main);
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.Direction) < 1e-5f, $"{light.Direction}");

        light.Enabled = false;
        Assert.Same(second, Light.Main);
    }

    [Fact]
    public void A_newHost_starts_from_the_default_scene_settings_and_no_cameras()
    {
        RenderSettings.Fog = true;
        RenderSettings.AmbientColor = Color.Red;
        new SceneObject("cam").AddComponent<Camera>();
        new SceneObject("r").AddComponent<MeshRenderer>();

        using var fresh = new HeadlessHost();
        Assert.False(RenderSettings.Fog);
        // Asserts only that the red is gone, so the default ambient colour can change without
        // breaking this test.
        Assert.NotEqual(Color.Red, RenderSettings.AmbientColor);
        Assert.Null(Camera.Main);
        Assert.Empty(MeshRenderer.AllEnabled);
    }
}
