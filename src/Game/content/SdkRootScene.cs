/*
 * Turns the stored description of the SDK root into live objects, and back again. Load and BuiltIn
 * both go through Read, which checks names, component classes and templates before any object
 * exists; Of and From produce the same kind of definition from a list of classes or from an
 * existing root. SdkRootScene.Build then creates the objects and notes which children came from
 * templates, so that From can write the template's name instead of a component list. Templates
 * have to be registered before a definition is read, because Read looks each one up.
 */
using System.Text.Json.Nodes;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The SDK root as authored in assets/config/HalvoSDK.json: its manager objects in child order,
/// each with the components it carries (or a named template that builds it), and the ordered
/// list of manager objects that <see cref="HalvoSDK"/> initialises.
/// </summary>
public sealed class SdkRootDefinition
{
    public const string AssetPath = "config/HalvoSDK.json";

    public sealed class Child
    {
        public string Name;
        /// <summary>
        /// Class names that ContentTypes.Find resolves; Build attaches them in list order, and
        /// ignores them when Template is set.
        /// </summary>
        public List<string> Components = new();
        public string Template;
        public bool Active = true;
    }

    public bool InitOnAwake = true;
    public List<Child> Children = new();
    /// <summary>
    /// Names of entries in Children. The order counts, because Build copies it into the root's own
    /// manager list.
    /// </summary>
    public List<string> ManagerTransforms = new();

    public static SdkRootDefinition Load(string path = null) => Read(AssetJson.Load(path ?? AssetJson.Resolve(AssetPath)));

    /// <summary>The root as shipped, built into the game.</summary>
    public static SdkRootDefinition BuiltIn() => Read(AssetJson.BuiltIn(AssetPath));

    /// <summary>
    /// Stops at the first bad entry by throwing an error that carries its path, such as
    /// Children[2].Components[0], so a caller gets a fully checked definition or none.
    /// </summary>
    static SdkRootDefinition Read(AssetJson json)
    {
        var def = new SdkRootDefinition { InitOnAwake = json.Value("InitOnAwake", true) };
        var children = json.Array("Children");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < children.Count; i++)
        {
            string where = $"Children[{i}]";
            var obj = json.Object(children[i], where);
            var child = new Child
            {
                Name = json.Required<string>(obj, "Name", where + ".Name"),
                Components = json.Value(obj, "Components", where + ".Components", new List<string>()),
                Template = json.Value<string>(obj, "Template", where + ".Template", null),
                Active = json.Value(obj, "Active", where + ".Active", true),
            };
            // Names are the keys by which Build and ManagerTransforms find a child, so they must
            // be unique. The comparison is ordinal: "Sound" and "sound" count as two children.
            if (!names.Add(child.Name)) throw json.Error(where + ".Name", $"a second child is named '{child.Name}'");
            for (int c = 0; c < child.Components.Count; c++)
            {
                var type = ContentTypes.Find(child.Components[c]);
                // An abstract class is turned down here because no instance of it could be
                // attached later.
                if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                    throw json.Error($"{where}.Components[{c}]", $"'{child.Components[c]}' is no component class of the game");
            }
            if (child.Template != null && !Templates.TryGet(child.Template, out _))
                throw json.Error(where + ".Template", $"no template named '{child.Template}'");
            def.Children.Add(child);
        }
        // Checked after the loop, when the set holds all names, so a manager may refer to a child
        // anywhere in the list.
        def.ManagerTransforms = json.Value("ManagerTransforms", new List<string>());
        for (int i = 0; i < def.ManagerTransforms.Count; i++)
            if (!names.Contains(def.ManagerTransforms[i]))
                throw json.Error($"ManagerTransforms[{i}]", $"no child named '{def.ManagerTransforms[i]}'");
        return def;
    }

    /// <summary>The definition of a root carrying one manager per class, in this order.</summary>
    public static SdkRootDefinition Of(params Type[] managers)
    {
        var def = new SdkRootDefinition();
        foreach (var type in managers)
        {
            var child = new Child { Name = type.Name, Components = { type.AssemblyQualifiedName } };
            // Passing true also picks up requirements declared on base classes. The required
            // classes follow the manager in the component list, so Build adds the manager first.
            foreach (var required in type.GetCustomAttributes(typeof(RequireComponent), true).Cast<RequireComponent>())
                child.Components.Add(required.Type.AssemblyQualifiedName);
            def.Children.Add(child);
            def.ManagerTransforms.Add(child.Name);
        }
        return def;
    }

    /// <summary>Reads an existing root back (after author-time changes).</summary>
    public static SdkRootDefinition From(HalvoSDK root, bool initOnAwake)
    {
        var def = new SdkRootDefinition { InitOnAwake = initOnAwake };
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var go = root.transform.GetChild(i).gameObject;
            // Uses activeSelf, so a root left asleep by Build with wake false does not make its
            // children read back as inactive.
            var child = new Child { Name = go.name, Active = go.activeSelf, Template = SdkRootScene.TemplateOf(go) };
            if (child.Template == null)
                foreach (var c in go.GetComponents<Component>())
                    if (c is not Transform) child.Components.Add(c.GetType().FullName);
            def.Children.Add(child);
        }
        def.ManagerTransforms = root.m_ManagerTransforms.Select(g => g.name).ToList();
        return def;
    }

    public JsonObject ToJson()
    {
        var children = new JsonArray();
        foreach (var c in Children)
        {
            var o = new JsonObject { ["Name"] = c.Name };
            if (c.Template != null) o["Template"] = c.Template;
            else o["Components"] = new JsonArray(c.Components.Select(n => (JsonNode)n).ToArray());
            // Written only when false, since Read takes a missing Active as true; the same saving
            // applies to Template, which replaces Components rather than joining them.
            if (!c.Active) o["Active"] = false;
            children.Add(o);
        }
        return new JsonObject
        {
            ["InitOnAwake"] = InitOnAwake,
            ["Children"] = children,
            ["ManagerTransforms"] = new JsonArray(ManagerTransforms.Select(n => (JsonNode)n).ToArray()),
        };
    }
}

/// <summary>Builds the SDK root of a scene from its definition.</summary>
public static class SdkRootScene
{
    /// <summary>
    /// Holds its keys weakly and compares them by reference, so an entry neither keeps a discarded
    /// object alive nor depends on the object's name. An object without an entry was not made from
    /// a template by Build.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameObject, string> s_TemplateOf = new();

    internal static string TemplateOf(GameObject go) => s_TemplateOf.TryGetValue(go, out var t) ? t : null;

    /// <summary>Creates the root and its manager children, then wakes them together: the root's
    /// creation step (set-up and, with <c>m_InitOnAwake</c>, every manager's <c>Init</c>) runs
    /// before any of its children or later objects are woken. <paramref name="wake"/> false leaves
    /// the whole root asleep, for author-time tools.</summary>
    public static HalvoSDK Build(SdkRootDefinition def, bool wake = true)
    {
        var rt = Runtime.Current;
        rt.BeginBuild();
        HalvoSDK sdk;
        try
        {
            var root = new GameObject("HalvoSDK");
            // Has to come before any component or child is attached, so that nothing under the
            // root is active in the hierarchy when the build ends.
            if (!wake) root.SetActive(false);
            sdk = root.AddComponent<HalvoSDK>();
            sdk.m_InitOnAwake = def.InitOnAwake;
            var byName = new Dictionary<string, GameObject>(StringComparer.Ordinal);
            foreach (var child in def.Children)
            {
                GameObject go;
                if (child.Template != null)
                {
                    go = Templates.Get(child.Template).Instantiate(root.transform);
                    s_TemplateOf.AddOrUpdate(go, child.Template);
                }
                else
                {
                    go = new GameObject(child.Name);
                    go.transform.SetParent(root.transform, false);
                    foreach (var name in child.Components)
                        go.AddComponent(ContentTypes.Find(name)
                                        ?? throw new ArgumentException($"No component class named '{name}'."));
                }
                // Replaces whatever name the template gave its object, so that From reads back the
                // child's name and not the template's.
                go.name = child.Name;
                if (!child.Active) go.SetActive(false);
                byName[child.Name] = go;
            }
            // Must be filled before EndBuild, because the root's creation step runs over this
            // list. A name that is no child throws KeyNotFoundException here.
            foreach (var name in def.ManagerTransforms) sdk.m_ManagerTransforms.Add(byName[name]);
        }
        finally
        {
            // In a finally block so that the build opened above is closed even when a template or
            // component throws.
            rt.EndBuild();
        }
        return sdk;
    }
}
