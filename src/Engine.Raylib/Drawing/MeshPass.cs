using System.Numerics;
using Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Drawing;

/// <summary>Draws the mesh renderers a camera sees: those on its layers whose bounds touch its view. Opaque ones
/// first, then see-through ones from far to near without writing depth.</summary>
internal sealed class MeshPass : ICameraPass
{
    readonly GpuResources _resources;
    readonly ShaderLibrary _shaders;
    readonly Engine.Rendering.Material _noMaterial = new("No material");
    readonly List<(MeshRenderer Renderer, float Distance)> _seeThrough = new();

    public MeshPass(GpuResources resources, ShaderLibrary shaders)
    {
        _resources = resources;
        _shaders = shaders;
    }

    public void Draw(in CameraView view)
    {
        var camera = view.Camera;
        var eye = camera.Transform.Position;
        var renderers = MeshRenderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is not { } mesh || !camera.SeesLayer(renderer.Layer)) continue;
            var world = renderer.Transform.LocalToWorld;
            if (!Touches(view.Frustum, mesh, world)) continue;
            var material = renderer.SharedMaterial ?? _noMaterial;
            if (material.Color.A < 1f) _seeThrough.Add((renderer, Vector3.DistanceSquared(eye, world.Translation)));
            else DrawOne(mesh, material, world);
        }
        if (_seeThrough.Count == 0) return;
        _seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var (renderer, _) in _seeThrough)
            DrawOne(renderer.Mesh!, renderer.SharedMaterial ?? _noMaterial, renderer.Transform.LocalToWorld);
        Rlgl.EnableDepthMask();
        _seeThrough.Clear();
    }

    void DrawOne(Engine.Rendering.Mesh mesh, Engine.Rendering.Material material, Matrix4x4 world) =>
        _resources.Draw(mesh, _shaders.Get(material.ShaderName), material, material.MainTexture, world);

    /// <summary>A sphere around the mesh bounds, grown by the largest scale, against the view.</summary>
    static bool Touches(Frustum frustum, Engine.Rendering.Mesh mesh, in Matrix4x4 world)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float scale = MathF.Max(
            MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
            new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        float radius = ((mesh.BoundsMax - mesh.BoundsMin) * 0.5f).Length() * MathF.Sqrt(scale);
        return frustum.Intersects(centre, radius);
    }
}
