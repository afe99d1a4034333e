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

public enum ShadingMode { Lit, Unlit, Transparent }

/// <summary>
/// Per-renderer overrides of material properties, so many renderers can share one material
/// and still differ (voxels tinted one by one through "_Color").
/// </summary>
public sealed class MaterialPropertyBlock
{
    // Blocks are made and copied while the game plays (every blob tints its own), and nearly all
    // hold one colour: that one lives in the block itself, so tinting allocates nothing more.
    internal PropertyList<Color> m_Colors;
    internal PropertyList<float> m_Floats;

    public bool isEmpty => m_Colors.Count == 0 && m_Floats.Count == 0;

    public void SetColor(string property, Color value) => m_Colors.Set(property, value);
    public Color GetColor(string property) => m_Colors.TryGet(property, out var c) ? c : Color.clear;
    public bool HasColor(string property) => m_Colors.TryGet(property, out _);
    public void SetFloat(string property, float value) => m_Floats.Set(property, value);
    public float GetFloat(string property) => m_Floats.TryGet(property, out var f) ? f : 0f;
    public bool HasFloat(string property) => m_Floats.TryGet(property, out _);

    public void Clear() { m_Colors.Clear(); m_Floats.Clear(); }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        if (other == null) { Clear(); return; }
        m_Colors.CopyFrom(in other.m_Colors);
        m_Floats.CopyFrom(in other.m_Floats);
    }
}

/// <summary>A few named values, the first kept inline and the rest in arrays that are reused once
/// grown; looked up by ordinal name, as blocks hold one to three entries.</summary>
internal struct PropertyList<T>
{
    string m_FirstName;
    T m_First;
    string[] m_Names; // entries after the first
    T[] m_Values;
    int m_Count;

    public readonly int Count => m_Count;

    public readonly bool TryGet(string name, out T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_Count > 0 && string.Equals(m_FirstName, name))
        {
            value = m_First;
            return true;
        }
        for (int i = 0; i < m_Count - 1; i++)
        {
            if (!string.Equals(m_Names[i], name)) continue;
            value = m_Values[i];
            return true;
        }
        value = default;
        return false;
    }

    public void Set(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_Count > 0 && string.Equals(m_FirstName, name)) { m_First = value; return; }
        for (int i = 0; i < m_Count - 1; i++)
            if (string.Equals(m_Names[i], name)) { m_Values[i] = value; return; }
        Append(name, value);
    }

    void Append(string name, T value)
    {
        if (m_Count == 0)
        {
            m_FirstName = name;
            m_First = value;
            m_Count = 1;
            return;
        }
        int i = m_Count - 1;
        if (m_Names == null || i == m_Names.Length)
        {
            int size = m_Names == null ? 2 : m_Names.Length * 2;
            Array.Resize(ref m_Names, size);
            Array.Resize(ref m_Values, size);
        }
        m_Names[i] = name;
        m_Values[i] = value;
        m_Count++;
    }

    public void Clear()
    {
        if (m_Names != null) Array.Clear(m_Names, 0, Math.Max(0, m_Count - 1));
        m_FirstName = null;
        m_First = default;
        m_Count = 0;
    }

    public void CopyFrom(in PropertyList<T> other)
    {
        Clear();
        if (other.m_Count == 0) return;
        m_FirstName = other.m_FirstName;
        m_First = other.m_First;
        m_Count = 1;
        for (int i = 0; i < other.m_Count - 1; i++) Append(other.m_Names[i], other.m_Values[i]);
    }
}

/// <summary>A picture a material can show: a file under the assets folder, or pixels made in code.</summary>
public sealed class Texture
{
    public readonly string name;
    /// <summary>Path relative to the assets folder, or null for a texture made from pixels.</summary>
    public readonly string path;
    Color[] m_Pixels;
    int m_Version;

    public int width { get; private set; }
    public int height { get; private set; }
    public int version => m_Version;

    Texture(string name, string path, int width, int height, Color[] pixels)
    {
        this.name = name; this.path = path; this.width = width; this.height = height; m_Pixels = pixels;
    }

    public static Texture FromFile(string assetPath, string name = null)
        => new(name ?? Path.GetFileNameWithoutExtension(assetPath), assetPath ?? throw new ArgumentNullException(nameof(assetPath)), 0, 0, null);

    /// <summary>A texture from pixels, bottom row first.</summary>
    public static Texture FromPixels(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels == null || pixels.Length != width * height)
            throw new ArgumentException($"Texture '{name}': {pixels?.Length ?? 0} pixels do not fill {width} x {height}.");
        return new Texture(name, null, width, height, pixels);
    }

    /// <summary>The pixels of a texture made in code (bottom row first); null for a file texture.</summary>
    public Color[] GetPixels() => m_Pixels;

    public void SetPixels(Color[] pixels)
    {
        if (path != null) throw new InvalidOperationException($"Texture '{name}' is read from '{path}'.");
        if (pixels == null || pixels.Length != width * height) throw new ArgumentException($"Texture '{name}' needs {width * height} pixels.");
        m_Pixels = pixels;
        m_Version++;
    }

    public override string ToString() => $"Texture '{name}'";
}

/// <summary>The runtime's shared materials by name, so configuration (palettes) can address them.</summary>
public sealed class MaterialLibrary : RuntimeSystem
{
    readonly Dictionary<string, Material> m_ByName = new(StringComparer.Ordinal);

    /// <summary>The shared material of this name, created white on first request.</summary>
    public Material Get(string name)
    {
        if (!m_ByName.TryGetValue(name, out var m)) m_ByName[name] = m = new Material(name);
        return m;
    }

    public bool TryGet(string name, out Material material) => m_ByName.TryGetValue(name, out material);

    public void Register(Material material) => m_ByName[material.name] = material;

    public IReadOnlyCollection<Material> all => m_ByName.Values;
}

/// <summary>Shortcuts to the current runtime's <see cref="MaterialLibrary"/>.</summary>
public static class Materials
{
    public static Material Get(string name) => Runtime.Current.GetSystem<MaterialLibrary>().Get(name);
    public static bool TryGet(string name, out Material material) => Runtime.Current.GetSystem<MaterialLibrary>().TryGet(name, out material);
    public static void Register(Material material) => Runtime.Current.GetSystem<MaterialLibrary>().Register(material);
}
