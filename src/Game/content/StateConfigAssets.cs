using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// State-configuration assets: assets/config/states/OWNER_StateConfigSO.json, holding the owner
/// class and, per state, its class name and authored field values.
/// </summary>
public static class StateConfigAssets
{
    public const string Folder = "config/states";

    static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    static readonly Dictionary<(string Root, Type Owner), StateConfigSO> s_Loaded = new();

    public static string FileName(Type owner) => owner.Name + "_StateConfigSO.json";

    public static string PathFor(Type owner, string assetsRoot = null)
        => Path.Combine(assetsRoot ?? AssetJson.AssetsRoot, Folder, FileName(owner));

    /// <summary>The asset of <typeparamref name="TOwner"/>, read once. A missing or broken asset is
    /// logged and an empty configuration returned, so the behaviour starts with default states.</summary>
    public static StateConfigSO For<TOwner>() => For(typeof(TOwner));

    public static StateConfigSO For(Type owner)
    {
        string root = AssetJson.AssetsRoot;
        lock (s_Loaded)
        {
            if (s_Loaded.TryGetValue((root, owner), out var cached)) return cached;
            StateConfigSO config;
            string path = PathFor(owner, root);
            try
            {
                var (declared, loaded) = Load(path);
                if (declared != owner) throw new AssetException(path, "Owner", $"names '{declared.FullName}', not '{owner.FullName}'");
                config = loaded;
            }
            catch (AssetException e)
            {
                Log.Error(e.Message);
                config = new StateConfigSO { name = FileName(owner) };
            }
            s_Loaded[(root, owner)] = config;
            return config;
        }
    }

    public static (Type Owner, StateConfigSO Config) Load(string path)
    {
        var json = AssetJson.Load(path);
        string ownerName = json.Required<string>("Owner");
        var owner = ContentTypes.Find(ownerName);
        if (owner == null || !typeof(Behaviour).IsAssignableFrom(owner))
            throw json.Error("Owner", $"'{ownerName}' is no behaviour class of the game");
        var config = new StateConfigSO { name = Path.GetFileName(path) };
        var list = json.Array("StatesList");
        for (int i = 0; i < list.Count; i++)
        {
            string where = $"StatesList[{i}]";
            var obj = json.Object(list[i], where);
            string stateName = json.Required<string>(obj, "StateName", where + ".StateName");
            var type = ContentTypes.Find(stateName);
            if (type == null || !typeof(IState).IsAssignableFrom(type) || type.IsAbstract)
                throw json.Error(where + ".StateName", $"'{stateName}' is no state class of the game");
            var state = (IState)Activator.CreateInstance(type)!;
            if (obj.TryGetPropertyValue("State", out var values) && values != null)
                json.ReadFields(state, json.Object(values, where + ".State"), where + ".State");
            config.StatesList.Add(new StateConfigSO.Config { StateName = stateName, State = state });
        }
        return (owner, config);
    }

    /// <summary>The public instance fields a state stores (not its owner): a base class's before its
    /// subclass's, each class's in the order it declares them (the natively compiled build has no
    /// metadata tokens to sort by).</summary>
    public static IEnumerable<FieldInfo> AuthoredFields(Type stateClass)
    {
        var classes = new List<Type>();
        for (var t = stateClass; t != null && t != typeof(object); t = t.BaseType) classes.Insert(0, t);
        return classes.SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && f.GetCustomAttribute<JsonIgnoreAttribute>() == null);
    }

    public static JsonObject ToJson(Type owner, StateConfigSO config)
    {
        var list = new JsonArray();
        foreach (var entry in config.StatesList)
        {
            var values = new JsonObject();
            foreach (var f in AuthoredFields(entry.State.GetType()))
            {
                // A null needs no description of its field's class (which a native build may lack code for).
                object value = f.GetValue(entry.State);
                values[f.Name] = value == null ? null : JsonSerializer.SerializeToNode(value, f.FieldType, s_Options);
            }
            list.Add(new JsonObject { ["StateName"] = entry.StateName, ["State"] = values });
        }
        return new JsonObject { ["Owner"] = owner.FullName, ["StatesList"] = list };
    }

    public static string ToText(Type owner, StateConfigSO config) => ToJson(owner, config).ToJsonString(s_Options) + "\n";
}
