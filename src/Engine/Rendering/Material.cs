namespace PaintArena.Engine;

/// <summary>
/// How a surface looks: a colour, an optional texture and named float properties. A material is
/// shared by reference: changing it changes every renderer that uses it. "_Color" is the main
/// colour and "_MainTex" the main texture.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    readonly Dictionary<string, Color> m_Colors = new();
    readonly Dictionary<string, float> m_Floats = new();
    readonly Dictionary<string, Texture> m_Textures = new();
    int m_Version;

    public string name;
    /// <summary>The look the renderer gives it: lit (default), unlit (no light or fog) or transparent.</summary>
    public ShadingMode shading;
    /// <summary>A built-in full-screen effect this material stands for, for <see cref="Camera.postEffect"/>:
    /// <see cref="GrayscaleShader"/> (float "_Amount", 1 when unset). Null for surface materials.</summary>
    public string shaderName;

    public const string GrayscaleShader = "Grayscale";

    public Material(string name = "Material") : this(name, Color.white) { }

    public Material(string name, Color color)
    {
        this.name = name;
        m_Colors[ColorProperty] = color;
    }

    /// <summary>A copy with the same properties (what <see cref="Renderer.material"/> makes).</summary>
    public Material(Material source)
    {
        name = source.name;
        shading = source.shading;
        shaderName = source.shaderName;
        foreach (var kv in source.m_Colors) m_Colors[kv.Key] = kv.Value;
        foreach (var kv in source.m_Floats) m_Floats[kv.Key] = kv.Value;
        foreach (var kv in source.m_Textures) m_Textures[kv.Key] = kv.Value;
    }

    /// <summary>Grows on every change; lets back ends cache what they derive from it.</summary>
    public int version => m_Version;

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public void SetColor(string property, Color value) { m_Colors[Check(property)] = value; m_Version++; }
    public Color GetColor(string property) => m_Colors.TryGetValue(property, out var c) ? c : Color.white;
    public void SetFloat(string property, float value) { m_Floats[Check(property)] = value; m_Version++; }
    public float GetFloat(string property) => m_Floats.TryGetValue(property, out var f) ? f : 0f;
    public void SetTexture(string property, Texture value) { m_Textures[Check(property)] = value; m_Version++; }
    public Texture GetTexture(string property) => m_Textures.TryGetValue(property, out var t) ? t : null;

    public bool HasProperty(string property)
        => m_Colors.ContainsKey(property) || m_Floats.ContainsKey(property) || m_Textures.ContainsKey(property);

    public IEnumerable<string> colorPropertyNames => m_Colors.Keys;
    public IEnumerable<string> floatPropertyNames => m_Floats.Keys;
    public IEnumerable<string> texturePropertyNames => m_Textures.Keys;

    public void CopyPropertiesFromMaterial(Material other)
    {
        foreach (var kv in other.m_Colors) m_Colors[kv.Key] = kv.Value;
        foreach (var kv in other.m_Floats) m_Floats[kv.Key] = kv.Value;
        foreach (var kv in other.m_Textures) m_Textures[kv.Key] = kv.Value;
        m_Version++;
    }

    static string Check(string property)
        => string.IsNullOrEmpty(property) ? throw new ArgumentException("A material property needs a name.") : property;

    public override string ToString() => $"Material '{name}'";
}
