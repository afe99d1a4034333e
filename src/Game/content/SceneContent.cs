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

    sealed record Entry(string Scene, int Order, string Name, Action Build);

    static readonly List<Entry> s_Entries = new();
    static readonly List<(int Order, string Name, Action Register)> s_TemplateRegistrations = new();
    static readonly List<(int Order, string Scene)> s_DemoScenes = new();

    /// <summary>Adds a builder to a scene; lower orders build first.</summary>
    public static void Add(string scene, int order, string name, Action build)
    {
        lock (s_Entries) s_Entries.Add(new Entry(scene, order, name, build));
    }

    /// <summary>Adds template registrations that run once at start-up, before any asset is read.</summary>
    public static void AddTemplates(int order, string name, Action register)
    {
        lock (s_TemplateRegistrations) s_TemplateRegistrations.Add((order, name, register));
    }

    /// <summary>Adds a play module's demo scene to the build list, after the shop, by order.</summary>
    public static void AddDemoScene(int order, string scene)
    {
        lock (s_DemoScenes) s_DemoScenes.Add((order, scene));
    }

    public static IReadOnlyList<string> DemoScenes
    {
        get { lock (s_DemoScenes) return s_DemoScenes.OrderBy(d => d.Order).ThenBy(d => d.Scene, StringComparer.Ordinal).Select(d => d.Scene).ToArray(); }
    }

    public static bool HasBuilders(string scene)
    {
        lock (s_Entries) return s_Entries.Any(e => e.Scene == scene);
    }

    static readonly HashSet<Action> s_RegisteredTemplates = new();

    /// <summary>Runs the template registrations not run yet.</summary>
    internal static void RegisterTemplates()
    {
        (int, string, Action)[] list;
        lock (s_TemplateRegistrations)
        {
            list = s_TemplateRegistrations.Where(t => s_RegisteredTemplates.Add(t.Register))
                .OrderBy(t => t.Order).ThenBy(t => t.Name, StringComparer.Ordinal).ToArray();
        }
        foreach (var (_, _, register) in list) register();
    }

    /// <summary>Runs the builders of <paramref name="scene"/>; one that throws is logged and the
    /// rest still build, so a broken piece does not take the scene with it.</summary>
    public static void BuildContents(string scene)
    {
        Entry[] list;
        lock (s_Entries) list = s_Entries.Where(e => e.Scene == scene).OrderBy(e => e.Order).ThenBy(e => e.Name, StringComparer.Ordinal).ToArray();
        foreach (var e in list)
        {
            try { e.Build(); }
            catch (Exception ex)
            {
                Log.Error($"Scene '{scene}': building '{e.Name}' failed: {ex.Message}");
                Log.Exception(ex);
            }
        }
    }
}
