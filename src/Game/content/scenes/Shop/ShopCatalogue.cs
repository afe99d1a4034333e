/*
 * Turns the catalogue's JSON into tabs (collections) of items, checking values as it goes. Load
 * walks the collections and their items in file order, and the helpers turn names into templates,
 * pictures and colours. A wrong value throws an error that carries its path in the file, which
 * ends the whole load, so a caller gets a complete inventory or none. The one gentle case is a
 * missing picture, which logs a warning and shows a disc.
 */
using System.Text.Json.Nodes;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>Reads the shop's catalogue (assets/config/shop/Inventory.json) into an <see cref="Inventory"/>;
/// a bad entry is reported with its file and field.</summary>
public static class ShopCatalogue
{
    public const string AssetPath = "config/shop/Inventory.json";

    public static Inventory Load(string path = null)
    {
        var json = AssetJson.Load(path ?? AssetJson.Resolve(AssetPath));
        var inventory = new Inventory { m_CurrencyImage = Sprite.Builtin.Circle };
        // One stand is shared by all items; without a "Stand" field it is null.
        var stand = TemplateOf(json, json.Value<string>("Stand", null), "Stand");
        // The set spans all tabs, so an id may not return in another tab. Comparison is ordinal:
        // "Cap" and "cap" are two ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var collections = json.Array("Collections");
        if (collections.Count == 0) throw json.Error("Collections", "the shop needs at least one tab");
        for (int c = 0; c < collections.Count; c++)
        {
            // The path is built up for error messages, for example "Collections[0].Items[2].Cost".
            string where = $"Collections[{c}]";
            var obj = json.Object(collections[c], where);
            var collection = new InventoryCollection
            {
                InventoryType = json.Required<InventoryType>(obj, "InventoryType", where + ".InventoryType"),
                TabButtonSprite = Sprite.Builtin.RoundedRectangle,
                PanelSprite = Sprite.Builtin.RoundedRectangle,
                TabColor = ColorOf(json, obj, "TabColor", where, UIFactory.ButtonColor),
                PanelColor = ColorOf(json, obj, "PanelColor", where, UIFactory.PanelColor),
            };
            var items = json.Array(obj, "Items", where + ".Items");
            for (int i = 0; i < items.Count; i++)
            {
                string at = $"{where}.Items[{i}]";
                var entry = json.Object(items[i], at);
                // ItemId is the one required field here; a missing price becomes 100, a missing
                // ByRV false and a missing title null.
                var item = new InventoryItem
                {
                    ItemId = json.Required<string>(entry, "ItemId", at + ".ItemId"),
                    Title = json.Value<string>(entry, "Title", at + ".Title", null),
                    ByRV = json.Value(entry, "ByRV", at + ".ByRV", false),
                    Cost = json.Value(entry, "Cost", at + ".Cost", 100),
                    StandTemplate = stand,
                };
                // The separator is refused because stored ids are joined with it: an id holding it
                // could not be told from two ids when the list is split again.
                if (item.ItemId.Length == 0 || item.ItemId.Contains(InventoryController.ID_SEPARATOR))
                    throw json.Error(at + ".ItemId", $"'{item.ItemId}' is no usable id (empty, or holds '{InventoryController.ID_SEPARATOR}', the stored list's separator)");
                if (!ids.Add(item.ItemId)) throw json.Error(at + ".ItemId", $"a second item is named '{item.ItemId}'");
                // Zero passes, so an item may cost nothing.
                if (item.Cost < 0) throw json.Error(at + ".Cost", "a price cannot be negative");
                string model = json.Value<string>(entry, "Model", at + ".Model", null);
                // The file gives the short name: "Cap" is looked up as "Hat.Cap". An item without
                // a model keeps a null template and raises no error.
                item.ModelTemplate = TemplateOf(json, model == null ? null : HatModels.TemplateName(model), at + ".Model");
                string icon = json.Value<string>(entry, "Icon", at + ".Icon", null);
                item.Icon = IconOf(json, icon, at + ".Icon");
                item.IconColor = ColorOf(json, entry, "IconColor", at, Color.white);
                collection.InventoryItems.Add(item);
            }
            inventory.m_InventoryCollections.Add(collection);
        }
        return inventory;
    }

    // A missing picture is no reason to close the shop: the item shows a plain disc.
    static Sprite IconOf(AssetJson json, string path, string where)
    {
        // No path given is a normal case and gets the disc without a warning; a path that leads to
        // no file is logged below.
        if (path == null) return Sprite.Builtin.Circle;
        if (File.Exists(json.Resolve(where, path, null))) return Sprite.FromFile(path);
        Log.Warning($"{json.File}: {where}: no picture at '{path}'; the item shows a plain disc.");
        return Sprite.Builtin.Circle;
    }

    static Template TemplateOf(AssetJson json, string name, string where)
    {
        // Null means the field was left out and is allowed; a name that is given must already be
        // registered, or the load stops.
        if (name == null) return null;
        return Templates.TryGet(name, out var t) ? t : throw json.Error(where, $"no model named '{name}'");
    }

    static Color ColorOf(AssetJson json, JsonObject obj, string field, string where, Color fallback)
    {
        // A missing colour takes the fallback, but one that is present and unreadable throws, so a
        // typing error does not pass as the default.
        string text = json.Value<string>(obj, field, where + "." + field, null);
        if (text == null) return fallback;
        return Color.TryParseHtml(text, out var c) ? c : throw json.Error(where + "." + field, $"'{text}' is no colour (#RRGGBB or #RRGGBBAA)");
    }
}
