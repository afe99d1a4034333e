using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>One look of the scene: colours, textures and numbers for labelled material
/// properties, plus fog and ambient light.</summary>
public class Palette
{
    public class ColorConfig
    {
        public string Label;
        public Color Color;
    }

    public class TextureConfig
    {
        public string Label;
        public Texture Texture;
    }

    public class FloatConfig
    {
        public string Label;
        public float Value;
    }

    public class PrefabConfig
    {
        public Bindings.Particles Label;
        public Template ParticlePrefab;
    }

    /// <summary>The palette's name, for logs and authoring.</summary>
    public string name;
    public List<ColorConfig> colorConfigs = new();
    public List<TextureConfig> textureConfigs = new();
    public List<FloatConfig> floatConfigs = new();
    public List<PrefabConfig> particlePrefabConfigs = new();
    public Color fogColor = Color.gray;
    public Color ambientLightColor = Color.gray;

    public override string ToString() => name ?? "Palette";
}

/// <summary>Ties each palette label to one property of one shared material.</summary>
public class PaletteSettings
{
    public class MaterialConfig
    {
        public string Label;
        public Material Material;
        public string ShaderFieldName;
    }

    public List<MaterialConfig> colorConfig = new();
    public List<MaterialConfig> textureConfig = new();
    public List<MaterialConfig> floatConfig = new();
}

public static class PaletteUtil
{
    /// <summary>Colour, then texture, then float entries; a repeated label keeps the later entry.</summary>
    public static void LoadDictiononaryFromSettings(PaletteSettings paletteSettings, Dictionary<string, PaletteSettings.MaterialConfig> paletteSettingDict)
    {
        if (paletteSettings == null) return;
        foreach (var c in paletteSettings.colorConfig) paletteSettingDict[c.Label] = c;
        foreach (var c in paletteSettings.textureConfig) paletteSettingDict[c.Label] = c;
        foreach (var c in paletteSettings.floatConfig) paletteSettingDict[c.Label] = c;
    }

    /// <summary>Recolours the shared materials and sets fog and ambient. An unknown label throws
    /// <see cref="KeyNotFoundException"/>.</summary>
    public static void ApplyPalette(Palette paletteConfig, Dictionary<string, PaletteSettings.MaterialConfig> paletteSettingDict)
    {
        foreach (var c in paletteConfig.colorConfigs)
        {
            var m = paletteSettingDict[c.Label];
            m.Material.SetColor(m.ShaderFieldName, c.Color);
        }
        foreach (var c in paletteConfig.textureConfigs)
        {
            var m = paletteSettingDict[c.Label];
            m.Material.SetTexture(m.ShaderFieldName, c.Texture);
        }
        foreach (var c in paletteConfig.floatConfigs)
        {
            var m = paletteSettingDict[c.Label];
            m.Material.SetFloat(m.ShaderFieldName, c.Value);
        }
        RenderSettings.fogColor = paletteConfig.fogColor;
        RenderSettings.ambientLight = paletteConfig.ambientLightColor;
    }
}
