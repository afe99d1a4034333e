using PaintArena.Game;

/// <summary>The authored prices of the upgradables: a base price, a growth rule and a top level each.</summary>
public sealed class UpgradeData
{
    public const string AssetPath = "config/UpgradeData.json";

    [Serializable]
    public sealed class Config
    {
        public Upgradable Upgradable = Upgradable.CASHIER;
        public bool HasCost = true;
        public int StartingCost;
        public GrowthFunction GrowthFunction = GrowthFunction.Exponential;
        public float GrowthRate = 1f;
        public int LinearRate = 10;
        public int MaxUpgradeLevel = 10;
    }

    public List<Config> UpgradeConfigs = new();

    /// <summary>Reads the asset; a malformed entry is reported with the file and the field.</summary>
    public static UpgradeData Load(string path = null)
    {
        var json = AssetJson.Load(path ?? AssetJson.Resolve(AssetPath));
        var data = new UpgradeData();
        var list = json.Array("UpgradeConfigs");
        for (int i = 0; i < list.Count; i++)
        {
            string where = $"UpgradeConfigs[{i}]";
            var config = new Config();
            json.ReadFields(config, json.Object(list[i], where), where);
            if (config.MaxUpgradeLevel < 1) throw json.Error(where + ".MaxUpgradeLevel", "must be at least 1");
            data.UpgradeConfigs.Add(config);
        }
        return data;
    }
}
