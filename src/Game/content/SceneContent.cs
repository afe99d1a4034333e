using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// What each scene holds. Subsystems add their builders from their own files (a module
/// initializer calling <see cref="Add"/>), so scene definitions need no edits: every scene first
/// gets the framework objects (SDK root, then the level-flow controller), then its builders in
/// ascending order.
/// </summary>
public static class SceneContent
{
    public const string Splash = "Splash";
    public const string Battle = "ArtScene2";
    public const string Shop = "ShopScene";

    // One kind of registration for all three lists, sorted by order, then name, then the order
    // they were added in. Plain classes and a comparison: sorting value tuples through LINQ had the
    // runtime compile a dozen generic methods at every start.
    sealed class Entry(string scene, int order, string name, Action action, int added)
    {
        public readonly string Scene = scene, Name = name;
        public readonly int Order = order, Added = added;
        public readonly Action Action = action;
    }

    static readonly List<Entry> s_Entries = new();
    static readonly List<Entry> s_TemplateRegistrations = new();
    static readonly List<Entry> s_DemoScenes = new();

    static readonly Comparison<Entry> s_ByOrder = (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        if (c == 0) c = string.CompareOrdinal(a.Name, b.Name);
        return c != 0 ? c : a.Added.CompareTo(b.Added);
    };

    static void Append(List<Entry> list, string scene, int order, string name, Action action)
    {
        lock (list) list.Add(new Entry(scene, order, name, action, list.Count));
    }

    /// <summary>The entries <paramref name="keep"/> accepts (asked under the list's lock), sorted.</summary>
    static List<Entry> Sorted(List<Entry> list, Func<Entry, bool> keep)
    {
        var result = new List<Entry>();
        lock (list)
            foreach (var e in list)
                if (keep == null || keep(e)) result.Add(e);
        result.Sort(s_ByOrder);
        return result;
    }

    /// <summary>Adds a builder to a scene; lower orders build first.</summary>
    public static void Add(string scene, int order, string name, Action build) => Append(s_Entries, scene, order, name, build);

    /// <summary>Adds template registrations that run once at start-up, before any asset is read.</summary>
    public static void AddTemplates(int order, string name, Action register) => Append(s_TemplateRegistrations, null, order, name, register);

    /// <summary>Adds a play module's demo scene to the build list, after the shop, by order.</summary>
    public static void AddDemoScene(int order, string scene) => Append(s_DemoScenes, scene, order, scene, null);

    public static IReadOnlyList<string> DemoScenes
    {
        get
        {
            var sorted = Sorted(s_DemoScenes, null);
            var names = new string[sorted.Count];
            for (int i = 0; i < names.Length; i++) names[i] = sorted[i].Scene;
            return names;
        }
    }

    public static bool HasBuilders(string scene)
    {
        lock (s_Entries)
            foreach (var e in s_Entries)
                if (e.Scene == scene) return true;
        return false;
    }

    static readonly HashSet<Action> s_RegisteredTemplates = new();
    static readonly object s_RegisterLock = new();

    /// <summary>Runs the template registrations not run yet. A second caller (another runtime on
    /// another thread) waits until they have all run instead of going on without them.</summary>
    internal static void RegisterTemplates()
    {
        lock (s_RegisterLock)
        {
            var list = Sorted(s_TemplateRegistrations, t => s_RegisteredTemplates.Add(t.Action));
            foreach (var t in list) t.Action();
        }
    }

    /// <summary>Runs the builders of <paramref name="scene"/>; one that throws is logged and the
    /// rest still build, so a broken piece does not take the scene with it.</summary>
    public static void BuildContents(string scene)
    {
        foreach (var e in Sorted(s_Entries, e => e.Scene == scene))
        {
            try { e.Action(); }
            catch (Exception ex)
            {
                Log.Error($"Scene '{scene}': building '{e.Name}' failed: {ex.Message}");
                Log.Exception(ex);
            }
        }
    }
}
