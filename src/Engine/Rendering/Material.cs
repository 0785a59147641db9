namespace Engine.Rendering;

/// <summary>How a surface is drawn: a shader picked by name, a colour, a main texture and named values the
/// shader reads. Renderers may share one material; changing it changes all of them.</summary>
public sealed class Material
{
    /// <summary>The host's lit shader: one directional light, ambient and linear fog.</summary>
    public const string LitShader = "Lit";

    readonly Dictionary<string, float> _floats;

    // The renderer a copy was made for on first access; its shortcut tweens die with it.
    internal Component? holder;
    readonly Dictionary<string, Color> _colors;

    public Material(string name = "Material", string shaderName = LitShader)
    {
        Name = name;
        ShaderName = shaderName;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal);
    }

    /// <summary>A copy with its own values; later changes to either leave the other alone.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        ShaderName = source.ShaderName;
        Color = source.Color;
        MainTexture = source.MainTexture;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
    }

    public string Name { get; set; }
    public string ShaderName { get; set; }

    /// <summary>Multiplies the texture and the mesh's vertex colours; alpha below 1 draws it see-through.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>0 when the value was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>Clear (all zero) when the value was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.Clear;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public override string ToString() => Name;
}
