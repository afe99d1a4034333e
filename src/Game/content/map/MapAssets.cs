/*
 * Reads a map's JSON asset into a MapObject, checks tile numbers against the picture, and writes
 * edited placements back into the asset's text. Load resolves pictures, templates, colours and
 * vectors through the small helpers below, and throws at the first bad field with that field's
 * path. It does not compare tile numbers with the picture: for that, pass the result of CountTiles
 * to CheckTileNumbers. WithPlacements works on the JSON text itself and takes only the placement
 * vectors from the map.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// Map assets: assets/config/maps/NAME.json. "MapTexture" is a picture path inside the assets
/// folder; templates are named ("UnlockUIPrefab", "PlaceholderTile", "Zone"...); colours are
/// "#RRGGBBAA" (or "#RRGGBB", opaque); vectors are [x, y, z]. Templates must be registered first.
/// </summary>
public static class MapAssets
{
    public const string Folder = "config/maps";

    public static string PathFor(string name, string assetsRoot = null) => Path.Combine(assetsRoot ?? AssetJson.AssetsRoot, Folder, name + ".json");

    public static MapObject Load(string path, string assetsRoot = null)
    {
        var json = AssetJson.Load(path);
        var map = new MapObject { name = Path.GetFileNameWithoutExtension(path) };
        map.MapTexture = Picture(json, assetsRoot ?? AssetJson.AssetsRoot);
        map.Spacing = json.Value("Spacing", MapTemplates.TILE_SIZE);
        // Written as a negated comparison so that NaN is refused too: NaN > 0 is false, whereas a
        // test for Spacing <= 0 would let it through. Infinity is above 0 and needs its own test.
        if (!(map.Spacing > 0f) || float.IsInfinity(map.Spacing)) throw json.Error("Spacing", $"expected a distance above 0, found {map.Spacing}");
        map.UnlockUIPrefab = TemplateNamed(json, json.Root, "UnlockUIPrefab", "UnlockUIPrefab");
        map.MapTileUnlockTriggerPrefab = TemplateNamed(json, json.Root, "MapTileUnlockTriggerPrefab", "MapTileUnlockTriggerPrefab");
        map.BoundaryObject = TemplateNamed(json, json.Root, "BoundaryObject", "BoundaryObject");

        var colours = json.Array("ColorSettings");
        map.ColorSettings = new ColorSettings[colours.Count];
        for (int i = 0; i < colours.Count; i++)
        {
            string where = $"ColorSettings[{i}]";
            var obj = json.Object(colours[i], where);
            map.ColorSettings[i] = new ColorSettings
            {
                Color = Colour(json, obj, where),
                PlaceholderTile = TemplateNamed(json, obj, "PlaceholderTile", where + ".PlaceholderTile"),
                DisplayPrefab = TemplateNamed(json, obj, "DisplayPrefab", where + ".DisplayPrefab"),
            };
        }

        var zones = json.Array("ZoneSettings");
        map.ZoneSettings = new ZoneSettings[zones.Count];
        for (int i = 0; i < zones.Count; i++)
        {
            string where = $"ZoneSettings[{i}]";
            var obj = json.Object(zones[i], where);
            // Required, since tile 0 exists and a default of 0 would silently put the zones there.
            // The upper limit is not known here; CheckTileNumbers tests it.
            var setting = new ZoneSettings { TileNumber = json.Required<int>(obj, "TileNumber", where + ".TileNumber") };
            var configs = json.Array(obj, "ZonesConfig", where + ".ZonesConfig");
            for (int j = 0; j < configs.Count; j++)
            {
                string at = $"{where}.ZonesConfig[{j}]";
                var c = json.Object(configs[j], at);
                setting.ZonesConfig.Add(new ZoneConfig
                {
                    Zone = TemplateNamed(json, c, "Zone", at + ".Zone"),
                    Cost = Cost(json, c, at),
                    PosOffset = Vector(json, c, "PosOffset", at),
                    RotOffset = Vector(json, c, "RotOffset", at),
                    ManualUnlock = json.Value(c, "ManualUnlock", at + ".ManualUnlock", false),
                });
            }
            map.ZoneSettings[i] = setting;
        }

        var unlocks = json.Array("TileUnlockSettings");
        map.TileUnlockSettings = new TileUnlockSettings[unlocks.Count];
        for (int i = 0; i < unlocks.Count; i++)
        {
            string where = $"TileUnlockSettings[{i}]";
            var obj = json.Object(unlocks[i], where);
            var tiles = json.Required<int[]>(obj, "TileNumbers", where + ".TileNumbers");
            // An entry without tiles would have nothing to unlock, so it is refused here with its
            // path.
            if (tiles.Length == 0) throw json.Error(where + ".TileNumbers", "lists no tile");
            map.TileUnlockSettings[i] = new TileUnlockSettings
            {
                TileNumbers = tiles,
                Cost = Cost(json, obj, where),
                DependentTile = json.Required<int>(obj, "DependentTile", where + ".DependentTile"),
                LazyUnlock = json.Value(obj, "LazyUnlock", where + ".LazyUnlock", false),
                PosCanvas = Vector(json, obj, "PosCanvas", where),
                RotCanvas = Vector(json, obj, "RotCanvas", where),
                PosTrigger = Vector(json, obj, "PosTrigger", where),
                RotTrigger = Vector(json, obj, "RotTrigger", where),
            };
        }
        // Both lists may be left out of the asset, which gives empty lists and not null, so later
        // loops need no null test.
        map.TileToBeAvailableAtStart = new List<int>(json.Value("TileToBeAvailableAtStart", Array.Empty<int>()));
        map.TilesToIgnoreBoundaryWalls = new List<int>(json.Value("TilesToIgnoreBoundaryWalls", Array.Empty<int>()));
        return map;
    }

    /// <summary>Why the map's tile numbers do not fit the tiles its picture makes, or null when they do.
    /// Generation itself stops at the first such number; this names them all for the designer.</summary>
    public static List<string> CheckTileNumbers(MapObject map, int tileCount)
    {
        // Gathers all the problems instead of stopping at the first. When every number fits, the
        // list comes back empty, not null, so callers should test its Count.
        var problems = new List<string>();
        void Check(int n, string where)
        {
            // Tile numbers start at 0, so with 12 tiles 11 passes and 12 is reported. With no
            // tiles, every number is reported.
            if (n < 0 || n >= tileCount) problems.Add($"{where}: tile {n} does not exist (the picture makes tiles 0 to {tileCount - 1})");
        }
        for (int i = 0; i < map.ZoneSettings.Length; i++) Check(map.ZoneSettings[i].TileNumber, $"ZoneSettings[{i}].TileNumber");
        for (int i = 0; i < map.TileUnlockSettings.Length; i++)
        {
            var s = map.TileUnlockSettings[i];
            for (int j = 0; j < s.TileNumbers.Length; j++) Check(s.TileNumbers[j], $"TileUnlockSettings[{i}].TileNumbers[{j}]");
            Check(s.DependentTile, $"TileUnlockSettings[{i}].DependentTile");
        }
        for (int i = 0; i < map.TileToBeAvailableAtStart.Count; i++) Check(map.TileToBeAvailableAtStart[i], $"TileToBeAvailableAtStart[{i}]");
        for (int i = 0; i < map.TilesToIgnoreBoundaryWalls.Count; i++) Check(map.TilesToIgnoreBoundaryWalls[i], $"TilesToIgnoreBoundaryWalls[{i}]");
        return problems;
    }

    /// <summary>Counts the tiles the picture makes, as the map maker would, without building anything.</summary>
    public static int CountTiles(MapObject map)
    {
        // A set, so a colour listed in two settings still counts each of its pixels once. Matching
        // goes through ExactColor.Comparer, which must agree with how the map maker matches
        // colours or the count will differ from the tiles built.
        var known = new HashSet<Color>(ExactColor.Comparer);
        foreach (var s in map.ColorSettings) known.Add(s.Color);
        int count = 0;
        foreach (var p in map.MapTexture.GetPixels())
            if (p.a != 0f && known.Contains(p)) count++;
        return count;
    }

    static LevelPicture Picture(AssetJson json, string assetsRoot)
    {
        string relative = json.Required<string>("MapTexture");
        // The picture is an asset: a path that leaves the assets folder is refused.
        string full = json.Resolve("MapTexture", relative, assetsRoot);
        var picture = LevelPicture.FromFile(full, relative);
        // Loads the picture now, so that a missing or damaged one fails here under the MapTexture
        // field and not later, when its pixels are first needed.
        if (!picture.TryLoad(out var failure)) throw json.Error("MapTexture", failure.Message);
        return picture;
    }

    /// <summary>
    /// The field is the key looked up in obj, while where is the full path used in errors, such as
    /// ZoneSettings[0].ZonesConfig[1].Zone.
    /// </summary>
    static Template TemplateNamed(AssetJson json, JsonObject obj, string field, string where)
    {
        string name = json.Required<string>(obj, field, where);
        return Templates.TryGet(name, out var t) ? t : throw json.Error(where, $"no template named '{name}'");
    }

    static Color Colour(AssetJson json, JsonObject obj, string where)
    {
        string text = json.Required<string>(obj, "Color", where + ".Color");
        return Color.TryParseHtml(text, out var c) ? c : throw json.Error(where + ".Color", $"'{text}' is no colour (#RRGGBB or #RRGGBBAA)");
    }

    static int Cost(AssetJson json, JsonObject obj, string where)
    {
        // A missing Cost means 0, and an explicit 0 is accepted as well; only negative values are
        // refused.
        int cost = json.Value(obj, "Cost", where + ".Cost", 0);
        return cost >= 0 ? cost : throw json.Error(where + ".Cost", $"a price cannot be negative ({cost})");
    }

    static Vector3 Vector(AssetJson json, JsonObject obj, string field, string where)
    {
        var values = json.Value<float[]>(obj, field, $"{where}.{field}", null);
        // A missing vector means no offset or rotation. One that is present must have exactly
        // three numbers, so [1, 2] is an error and is not padded with a zero.
        if (values == null) return Vector3.Zero;
        if (values.Length != 3) throw json.Error($"{where}.{field}", $"expected [x, y, z], found {values.Length} numbers");
        return new Vector3(values[0], values[1], values[2]);
    }

    /// <summary>Writes the placements read back from a scene into the asset's text, leaving every other field as it was.</summary>
    public static string WithPlacements(string assetText, MapObject map)
    {
        // Accepts comments and trailing commas, but the parser skips comments, so they are absent
        // from the returned text. Fields this code knows nothing about stay in the tree and are
        // written out again.
        var root = JsonNode.Parse(assetText, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        if (root["TileUnlockSettings"] is JsonArray unlocks)
        {
            // Entries are paired by position, so the map must list its unlock settings in the same
            // order as the text. If the lengths differ, the surplus on either side is left alone.
            for (int i = 0; i < unlocks.Count && i < map.TileUnlockSettings.Length; i++)
            {
                if (unlocks[i] is not JsonObject entry) continue;
                var s = map.TileUnlockSettings[i];
                entry["PosCanvas"] = V(s.PosCanvas);
                entry["RotCanvas"] = V(s.RotCanvas);
                entry["PosTrigger"] = V(s.PosTrigger);
                entry["RotTrigger"] = V(s.RotTrigger);
            }
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    static JsonArray V(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    // Read-back angles carry float noise (359.99998); four decimals keep the file stable.
    static float Round(float v)
    {
        float r = MathF.Round(v, 4);
        // A full turn is the same angle as none, so 359.99998 first rounds to 360 and is then
        // stored as 0. The tolerance also catches values just short of it, such as 359.9995.
        if (MathF.Abs(r - 360f) < 1e-3f) r = 0f;
        // Turns negative zero into plain zero: -0.00003 rounds to -0, which equals 0 but would be
        // written as "-0" and show up as a change in the file.
        return r == 0f ? 0f : r;
    }
}
