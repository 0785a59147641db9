using System.Numerics;
using Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Drawing;

/// <summary>Draws the mesh renderers a camera sees: those on its layers whose bounds touch its view. Opaque ones
/// first, near to far, then see-through ones from far to near without writing depth. Lit meshes wholly beyond the
/// fog's end are left out when the camera clears to the fog colour: they would draw nothing but that colour.</summary>
internal sealed class MeshPass : ICameraPass
{
    readonly GpuResources _resources;
    readonly ShaderLibrary _shaders;
    readonly Engine.Rendering.Material _noMaterial = new("No material");
    readonly List<Entry> _opaque = new();
    readonly List<(MeshRenderer Renderer, float Distance)> _seeThrough = new();

    readonly record struct Entry(Engine.Rendering.Mesh Mesh, Engine.Rendering.Material Material, Matrix4x4 World, float Far, int Order);

    public MeshPass(GpuResources resources, ShaderLibrary shaders)
    {
        _resources = resources;
        _shaders = shaders;
    }

    public void Draw(in CameraView view)
    {
        var camera = view.Camera;
        var eye = camera.Transform.Position;
        float fogEnd = FogHidesFrom(camera);
        var renderers = MeshRenderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is not { } mesh || !camera.SeesLayer(renderer.Layer)) continue;
            var world = renderer.Transform.LocalToWorld;
            Bounds(mesh, world, out var centre, out float radius);
            if (!view.Frustum.Intersects(centre, radius)) continue;
            var material = renderer.SharedMaterial ?? _noMaterial;
            float distance = Vector3.Distance(eye, centre);
            if (distance - radius > fogEnd && material.ShaderName == Engine.Rendering.Material.LitShader) continue;
            if (material.Color.A < 1f) _seeThrough.Add((renderer, Vector3.DistanceSquared(eye, world.Translation)));
            else _opaque.Add(new Entry(mesh, material, world, distance + radius, i));
        }
        DrawOpaque();
        if (_seeThrough.Count == 0) return;
        _seeThrough.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var (renderer, _) in _seeThrough)
            DrawOne(renderer.Mesh!, renderer.SharedMaterial ?? _noMaterial, renderer.Transform.LocalToWorld);
        Rlgl.EnableDepthMask();
        _seeThrough.Clear();
    }

    /// <summary>Near to far by the far side of their bounds, so that small near things come before the wide ground
    /// and planes under them, and the driver skips shading what they hide. Ties keep the renderers' order, so the
    /// order never flickers between frames.</summary>
    void DrawOpaque()
    {
        _opaque.Sort(static (a, b) => a.Far != b.Far ? a.Far.CompareTo(b.Far) : a.Order.CompareTo(b.Order));
        foreach (var entry in _opaque) DrawOne(entry.Mesh, entry.Material, entry.World);
        _opaque.Clear();
    }

    /// <summary>The distance from which a lit surface shows only the fog colour, when the camera clears to that
    /// colour (so leaving the surface out changes no pixel); infinity otherwise.</summary>
    static float FogHidesFrom(Camera camera)
    {
        if (!RenderSettings.Fog || camera.Clear != CameraClear.Color) return float.PositiveInfinity;
        if (GpuResources.ToRaylib(camera.ClearColor) is var clear && GpuResources.ToRaylib(RenderSettings.FogColor) is var fog
            && (clear.R != fog.R || clear.G != fog.G || clear.B != fog.B)) return float.PositiveInfinity;
        // Below the start the fog ramps up from nothing; from the end on the shader gives the fog colour alone.
        return RenderSettings.FogEnd > RenderSettings.FogStart ? RenderSettings.FogEnd : float.PositiveInfinity;
    }

    void DrawOne(Engine.Rendering.Mesh mesh, Engine.Rendering.Material material, Matrix4x4 world) =>
        _resources.Draw(mesh, _shaders.Get(material.ShaderName), material, material.MainTexture, world);

    /// <summary>A sphere around the mesh bounds, grown by the largest scale.</summary>
    static void Bounds(Engine.Rendering.Mesh mesh, in Matrix4x4 world, out Vector3 centre, out float radius)
    {
        centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float scale = MathF.Max(
            MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
            new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        radius = ((mesh.BoundsMax - mesh.BoundsMin) * 0.5f).Length() * MathF.Sqrt(scale);
    }
}
