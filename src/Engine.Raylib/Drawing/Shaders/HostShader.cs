using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Raylib.Drawing;

/// <summary>A loaded shader program with the drawing library's material that carries it into a draw call. A shader
/// may read any of the scene values below, and any named value a material sets.</summary>
internal sealed unsafe class HostShader : IDisposable
{
    readonly Shader _shader;
    readonly int _matModel;
    readonly int _cameraPosition, _lightDirection, _lightColor, _ambientColor, _fogColor, _fogRange, _fogAmount;

    // Every named value some material has set on this shader, with its location (-1 when the shader lacks it).
    readonly Dictionary<string, int> _floatLocations = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _colorLocations = new(StringComparer.Ordinal);
    RlMaterial _material;

    /// <summary>Which camera the scene values were last set for.</summary>
    public int CameraStamp;

    HostShader(Shader shader)
    {
        _shader = shader;
        _material = Rl.LoadMaterialDefault();
        _material.Shader = shader;
        _matModel = Location("matModel");
        _cameraPosition = Location("cameraPosition");
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientColor = Location("ambientColor");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _fogAmount = Location("fogAmount");
    }

    /// <summary>Null when the program failed to compile or link (the drawing library logs why).</summary>
    public static HostShader? Load(string vertexSource, string fragmentSource)
    {
        var shader = Rl.LoadShaderFromMemory(vertexSource, fragmentSource);
        // A failed compile gives no program, a failed link the library's own default one.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new HostShader(shader);
    }

    int Location(string uniform) => Rl.GetShaderLocation(_shader, uniform);

    /// <summary>The light, ambient and fog of the scene, and the viewer's position; once per camera.</summary>
    public void SetScene(Vector3 cameraPosition, Light? light)
    {
        Set(_cameraPosition, cameraPosition);
        Set(_lightDirection, light?.Direction ?? -Vector3.UnitY);
        Set(_lightColor, light is null ? Vector3.Zero : Rgb(light.Color) * light.Intensity);
        Set(_ambientColor, Rgb(RenderSettings.AmbientColor));
        Set(_fogColor, Rgb(RenderSettings.FogColor));
        Set(_fogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd));
        Set(_fogAmount, RenderSettings.Fog ? 1f : 0f);
    }

    /// <summary>Readies the material for <see cref="Rl.DrawMesh"/>: colour, texture and named values. A value the
    /// material lacks goes back to zero so that it does not leak from the material drawn before.</summary>
    public ref RlMaterial Apply(Engine.Rendering.Material material, Texture2D texture)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = GpuResources.ToRaylib(material.Color);
        map->Texture = texture;
        if (material.Floats.Count > 0 || _floatLocations.Count > 0) ApplyFloats(material);
        if (material.Colors.Count > 0 || _colorLocations.Count > 0) ApplyColors(material);
        return ref _material;
    }

    /// <summary>Makes this the program of the drawing library's batch for triangles given in world space: the
    /// material's named values are set once for the whole run, the texture comes with each triangle. The batch sets
    /// the material colour to white when it draws, so callers fold the colour into the vertex colours. Whatever the
    /// batch gathered before is drawn first, with the values it was gathered for.</summary>
    public void BeginBatch(Engine.Rendering.Material material)
    {
        Rlgl.DrawRenderBatchActive();
        Rl.BeginShaderMode(_shader);
        if (_matModel >= 0) Rl.SetShaderValueMatrix(_shader, _matModel, Matrix4x4.Identity);
        if (material.Floats.Count > 0 || _floatLocations.Count > 0) ApplyFloats(material);
        if (material.Colors.Count > 0 || _colorLocations.Count > 0) ApplyColors(material);
    }

    /// <summary>Draws the run and goes back to the library's own program.</summary>
    public static void EndBatch()
    {
        Rlgl.DrawRenderBatchActive();
        Rl.EndShaderMode();
    }

    void ApplyFloats(Engine.Rendering.Material material)
    {
        foreach (var name in material.Floats.Keys)
            if (!_floatLocations.ContainsKey(name)) _floatLocations[name] = Location(name);
        foreach (var (name, location) in _floatLocations)
            if (location >= 0) Set(location, material.GetFloat(name));
    }

    void ApplyColors(Engine.Rendering.Material material)
    {
        foreach (var name in material.Colors.Keys)
            if (!_colorLocations.ContainsKey(name)) _colorLocations[name] = Location(name);
        foreach (var (name, location) in _colorLocations)
        {
            if (location < 0) continue;
            var c = material.GetColor(name);
            Set(location, new Vector4(c.R, c.G, c.B, c.A));
        }
    }

    static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    void Set(int location, float value)
    {
        if (location >= 0) Rl.SetShaderValue(_shader, location, value, ShaderUniformDataType.Float);
    }

    void Set(int location, Vector2 value)
    {
        if (location >= 0) Rl.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec2);
    }

    void Set(int location, Vector3 value)
    {
        if (location >= 0) Rl.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);
    }

    void Set(int location, Vector4 value)
    {
        if (location >= 0) Rl.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        // The material's maps are ours; its texture slots hold cached textures that are not.
        Rl.MemFree(_material.Maps);
        Rl.UnloadShader(_shader);
    }
}
