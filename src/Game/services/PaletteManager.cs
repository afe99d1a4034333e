/*
 * Chooses a palette for a world and hands it, with a lookup from label to material, to
 * PaletteUtil. Init builds the lookups and fetches the saved progress, so it must run before a
 * palette is applied and after m_PaletteSettings and m_PaletteConfigs are filled.
 * ApplyPaletteBasedOnWorldNumber chooses by the number it is given, ApplyPaletteFor by the saved
 * progress.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Applies the palette of the current level, cycling through the palettes of a world.</summary>
public class PaletteManager : Behaviour, IHalvoManager
{
    /// <summary>
    /// palettes.json refers to these values in "SetKey". A new value also needs an entry in
    /// Payload's dictionary, or looking up its progress throws KeyNotFoundException.
    /// </summary>
    public enum PaletteWorld { SET_1 = 0, SET_2 = 1 }

    public class PaletteConfig
    {
        public PaletteWorld SetKey;
        public int LoopEvery;
        public List<Palette> PaletteSet = new();
        public Palette OverridePalette;
    }

    public class WorldToPayloadConfig
    {
        public int CurrentPaletteIndex;
        public int AppliedPaletteCount;
    }

    public class Payload
    {
        public Dictionary<PaletteWorld, WorldToPayloadConfig> WorldToPayloadConfigDict = new()
        {
            [PaletteWorld.SET_1] = new WorldToPayloadConfig(),
            [PaletteWorld.SET_2] = new WorldToPayloadConfig(),
        };
    }

    /// <summary>
    /// Progress is read and written under this key, so changing it cuts the game off from progress
    /// saved earlier.
    /// </summary>
    public const string PaletteManager_Payload = "PaletteManager_Payload";

    public PaletteSettings m_PaletteSettings;
    public List<PaletteConfig> m_PaletteConfigs = new();
    public int currentPaletteIndex;
    public Palette paletteObject;
    DBManager m_DBManager;
    Payload m_Payload;
    Dictionary<Bindings.Particles, Template> m_ParticlesPrefabDict;
    Dictionary<string, PaletteSettings.MaterialConfig> m_LabelToPaletteSettingsConfig;
    Dictionary<PaletteWorld, PaletteConfig> m_PaletteWorldToConfigDict;

    public void Init()
    {
        m_DBManager = HalvoSDK.Instance.GetManager<DBManager>();
        m_Payload = m_DBManager.GetPayload(PaletteManager_Payload, new Payload());
        m_LabelToPaletteSettingsConfig = new Dictionary<string, PaletteSettings.MaterialConfig>();
        PaletteUtil.LoadDictiononaryFromSettings(m_PaletteSettings, m_LabelToPaletteSettingsConfig);
        m_ParticlesPrefabDict = new Dictionary<Bindings.Particles, Template>(EnumComparer<Bindings.Particles>.Instance);
        m_PaletteWorldToConfigDict = new Dictionary<PaletteWorld, PaletteConfig>();
        // A later config with the same SetKey replaces the earlier one.
        foreach (var config in m_PaletteConfigs) m_PaletteWorldToConfigDict[config.SetKey] = config;
    }

    /// <summary>Applies the palette for a level number: the world's set is cycled as a whole.</summary>
    public void ApplyPaletteBasedOnWorldNumber(PaletteWorld world, int worldNumber)
    {
        var config = m_PaletteWorldToConfigDict[world];
        _ = m_Payload.WorldToPayloadConfigDict[world];
        int count = config.PaletteSet.Count;
        if (count == 0) throw new InvalidOperationException($"The palette world {world} has no palettes.");
        // The result is used as a 1-based position and must lie in 1..count: with three palettes,
        // 3 picks PaletteSet[2], the last.
        int n = Constants.GetLoopingNumber(worldNumber, count, 1);
        PaletteUtil.ApplyPalette(config.PaletteSet[n - 1], m_LabelToPaletteSettingsConfig);
    }


    public void ApplyPaletteFor(PaletteWorld world)
    {
        var config = m_PaletteWorldToConfigDict[world];
        var progress = m_Payload.WorldToPayloadConfigDict[world];
        int index = progress.CurrentPaletteIndex;
        if (config.LoopEvery < progress.AppliedPaletteCount)
            index = GetIncrementedIndex(index, config.PaletteSet.Count);
        PaletteUtil.ApplyPalette(config.PaletteSet[index], m_LabelToPaletteSettingsConfig);
    }

    public void IncrementPaletteFor(PaletteWorld world)
    {
        var progress = m_Payload.WorldToPayloadConfigDict[world];
        progress.AppliedPaletteCount += 1;
        progress.CurrentPaletteIndex = currentPaletteIndex;
        // The progress of both worlds is handed over as one payload.
        m_DBManager.SetPayload(PaletteManager_Payload, m_Payload);
    }

    public void PickPalette()
    {
        // Goes to PlayerPrefs, apart from the payload kept through DBManager.
        PlayerPrefs.SetInt(Constants.KEY_PALETTE_INDEX, currentPaletteIndex);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Rebuilds only the label lookup. That is enough for GetPaletteMaterialConfigForLabel, but the
    /// Apply methods still need the dictionaries and payload from Init.
    /// </summary>
    public void InitPalette(PaletteSettings paletteSettings)
    {
        m_LabelToPaletteSettingsConfig = new Dictionary<string, PaletteSettings.MaterialConfig>();
        PaletteUtil.LoadDictiononaryFromSettings(paletteSettings, m_LabelToPaletteSettingsConfig);
    }

    /// <summary>
    /// An unknown label throws KeyNotFoundException.
    /// </summary>
    public PaletteSettings.MaterialConfig GetPaletteMaterialConfigForLabel(string label) => m_LabelToPaletteSettingsConfig[label];

    public Template ParticlePrefabFromPalette(Bindings.Particles particle)
        => m_ParticlesPrefabDict.TryGetValue(particle, out var t) ? t : null;

    /// <summary>
    /// With length 3, 0 gives 1, 1 gives 2 and 2 wraps to 0. Lengths 0 and 1 give 0 for any index
    /// from 0 up.
    /// </summary>
    public static int GetIncrementedIndex(int currentIndex, int maxLength) => currentIndex + 1 < maxLength ? currentIndex + 1 : 0;
}
