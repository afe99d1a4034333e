/*
 * Turns blueprint JSON into a BlueprintSO and a BlueprintSO back into JSON text. Load fills both
 * lists in file order, resolving each template name as it goes, and throws at the first entry it
 * refuses, so a caller gets a whole blueprint or none. ToText writes the same two arrays but
 * returns only a string, leaving the saving to its caller. Numbers pass through Round on the way
 * out, so a reloaded pose can differ slightly from the one in memory.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// Blueprint assets: assets/config/blueprints/NAME.json with "PlaceHolderConfigs" (a kind and a
/// template name each) and "BlueprintConfigs" (a kind, "LocalPostion" and "LocalRotation" as
/// [x, y, z] each). Templates are looked up by name, so they must be registered first.
/// </summary>
public static class BlueprintAssets
{
    public const string Folder = "config/blueprints";

    public static string PathFor(string name, string assetsRoot = null) => Path.Combine(assetsRoot ?? AssetJson.AssetsRoot, Folder, name + ".json");

    public static BlueprintSO Load(string path)
    {
        var json = AssetJson.Load(path);
        // The name comes from the file name alone; ToText does not write it, so renaming the file
        // renames the blueprint.
        var so = new BlueprintSO { name = Path.GetFileNameWithoutExtension(path) };
        var kinds = json.Array("PlaceHolderConfigs");
        for (int i = 0; i < kinds.Count; i++)
        {
            // Carries the entry's index into error messages, as in "PlaceHolderConfigs[2].Prefab".
            string where = $"PlaceHolderConfigs[{i}]";
            var obj = json.Object(kinds[i], where);
            string template = json.Required<string>(obj, "Prefab", where + ".Prefab");
            if (!Templates.TryGet(template, out var prefab)) throw json.Error(where + ".Prefab", $"no template named '{template}'");
            so.PlaceHolderConfigs.Add(new BlueprintSO.PlaceholderConfig { Placeholder = Kind(json, obj, where), Prefab = prefab });
        }
        var layout = json.Array("BlueprintConfigs");
        for (int i = 0; i < layout.Count; i++)
        {
            string where = $"BlueprintConfigs[{i}]";
            var obj = json.Object(layout[i], where);
            so.BlueprintConfigs.Add(new BlueprintSO.Config
            {
                Placeholder = Kind(json, obj, where),
                LocalPostion = Vector(json, obj, "LocalPostion", where),
                LocalRotation = Vector(json, obj, "LocalRotation", where),
            });
        }
        return so;
    }

    /// <summary>
    /// An entry without the field counts as Placeholder1.
    /// </summary>
    static Placeholder Kind(AssetJson json, JsonObject obj, string where)
        => json.Value(obj, "Placeholder", where + ".Placeholder", Placeholder.Placeholder1);

    static Vector3 Vector(AssetJson json, JsonObject obj, string field, string where)
    {
        var values = json.Value<float[]>(obj, field, $"{where}.{field}", null);
        // An absent vector means zero, while one of any length but three is refused.
        if (values == null) return Vector3.Zero;
        if (values.Length != 3) throw json.Error($"{where}.{field}", $"expected [x, y, z], found {values.Length} numbers");
        return new Vector3(values[0], values[1], values[2]);
    }

    /// <summary>The asset's text: kinds by name, templates by name, vectors as [x, y, z].</summary>
    public static string ToText(BlueprintSO so)
    {
        static JsonArray V(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));
        var kinds = new JsonArray();
        foreach (var k in so.PlaceHolderConfigs)
            kinds.Add(new JsonObject { ["Placeholder"] = k.Placeholder.ToString(), ["Prefab"] = k.Prefab?.Name });
        var layout = new JsonArray();
        // These keys must stay spelt as Load reads them, "LocalPostion" included: under another
        // spelling the vector would count as absent and load as zero.
        foreach (var c in so.BlueprintConfigs)
            layout.Add(new JsonObject { ["Placeholder"] = c.Placeholder.ToString(), ["LocalPostion"] = V(c.LocalPostion), ["LocalRotation"] = V(c.LocalRotation) });
        var root = new JsonObject { ["PlaceHolderConfigs"] = kinds, ["BlueprintConfigs"] = layout };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    // Read-back poses carry float noise (359.99998 degrees); four decimals keep the file stable.
    static float Round(float v)
    {
        float r = MathF.Round(v, 4);
        // A full turn is written as 0: 359.99998 rounds to 360 and becomes 0, and 359.9995 also
        // lies within the 0.001 margin.
        if (MathF.Abs(r - 360f) < 1e-3f) r = 0f;
        // Negative zero equals 0f, so -0.00001, which rounds to -0, leaves here as plain 0 and no
        // "-0" reaches the text.
        return r == 0f ? 0f : r;
    }
}
