using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Raylib.Drawing;

/// <summary>Shader programs by the name materials give, compiled on first use. It knows the lit shader; draw passes
/// and effects add their own with <see cref="Add"/>. An unknown or broken shader draws as the lit one.</summary>
public sealed class ShaderLibrary : IDisposable
{
    readonly Dictionary<string, (string Vertex, string Fragment)> _sources = new(StringComparer.Ordinal);
    readonly Dictionary<string, HostShader> _loaded = new(StringComparer.Ordinal);

    // Names that drew as the lit shader, so that a failed compile is reported and tried once.
    readonly HashSet<string> _standIns = new(StringComparer.Ordinal);

    int _cameraStamp;
    Vector3 _cameraPosition;
    Light? _light;

    public ShaderLibrary() => Add(Material.LitShader, ReadSource("Lit.vert.glsl"), ReadSource("Lit.frag.glsl"));

    /// <summary>Registers GLSL 330 sources under a name; a shader already loaded under it is replaced.</summary>
    public void Add(string name, string vertexSource, string fragmentSource)
    {
        _sources[name] = (vertexSource, fragmentSource);
        _standIns.Remove(name);
        if (_loaded.Remove(name, out var old)) old.Dispose();
    }

    /// <summary>Starts drawing for a camera: shaders get the scene values for it when they are first used.</summary>
    internal void BeginCamera(Vector3 cameraPosition)
    {
        _cameraStamp++;
        _cameraPosition = cameraPosition;
        _light = Light.Main;
    }

    /// <summary>The shader for a material's shader name, with this camera's scene values set.</summary>
    internal HostShader Get(string name)
    {
        var shader = Find(name);
        if (shader.CameraStamp != _cameraStamp)
        {
            shader.SetScene(_cameraPosition, _light);
            shader.CameraStamp = _cameraStamp;
        }
        return shader;
    }

    HostShader Find(string name)
    {
        if (_loaded.TryGetValue(name, out var shader)) return shader;
        if (!_standIns.Contains(name))
        {
            if (_sources.TryGetValue(name, out var source) && HostShader.Load(source.Vertex, source.Fragment) is { } loaded)
            {
                _loaded[name] = loaded;
                return loaded;
            }
            if (name == Material.LitShader) throw new InvalidOperationException("The lit shader does not compile on this machine.");
            Logger.Warning($"Shader '{name}' is unknown or does not compile; drawing with '{Material.LitShader}'.");
            _standIns.Add(name);
        }
        return Find(Material.LitShader);
    }

    internal static string ReadSource(string file)
    {
        var assembly = typeof(ShaderLibrary).Assembly;
        using var stream = assembly.GetManifestResourceStream($"Engine.Raylib.Drawing.Shaders.{file}")
            ?? throw new InvalidOperationException($"Shader source {file} is not embedded.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        foreach (var shader in _loaded.Values) shader.Dispose();
        _loaded.Clear();
    }
}
