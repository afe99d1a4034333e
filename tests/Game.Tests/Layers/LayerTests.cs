using Halvo.Tech;

namespace PaintArena.Tests;

/// <summary>Content assembles the scenes from everything below it; a use from below ties the layers in a knot.</summary>
public class LayerTests
{
    const string CONTENT = "PaintArena.Game.Content";

    static bool InContent(Type t) => t.Namespace == CONTENT || (t.Namespace?.StartsWith(CONTENT + ".") ?? false);

    internal static string RepositoryRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "PaintArena.sln"))) dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("PaintArena.sln not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void No_type_outside_content_uses_a_content_type()
    {
        var upward = ReferenceMap.Of(typeof(HalvoSDK).Assembly)
            .Where(p => !InContent(p.User) && InContent(p.Used))
            .Select(p => $"{p.User.FullName} -> {p.Used.FullName}")
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.True(upward.Count == 0, "Uses of content from below it:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void The_game_reads_pictures_through_the_engine_not_the_decoder()
    {
        // Two decoders in the game had drifted apart in their limits and checks; the engine's PixelImage is the one reader.
        var referenced = typeof(HalvoSDK).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("StbImageSharp", referenced);
    }

    [Fact]
    public void No_source_file_outside_content_names_the_content_namespace()
    {
        // Constants are copied into the code that reads them, so only the sources show those uses;
        // a file declaring the namespace outside the folder would hide content below it.
        string game = Path.Combine(RepositoryRoot(), "src", "Game");
        string content = Path.Combine(game, "content") + Path.DirectorySeparatorChar;
        string[] skipped = { Path.Combine(game, "obj") + Path.DirectorySeparatorChar, Path.Combine(game, "bin") + Path.DirectorySeparatorChar, content };
        var naming = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !skipped.Any(f.StartsWith))
            .Where(f => File.ReadAllText(f).Contains(CONTENT, StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(game, f))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        Assert.True(naming.Count == 0, "Files below content that name it:\n" + string.Join("\n", naming));
    }

    /// <summary>The game's folders from the bottom up; a folder uses its own layer and those below.</summary>
    static readonly string[][] s_Layers =
    {
        new[] { "core" },
        new[] { "services" },
        new[] { "ui" },
        new[] { "economy" },
        new[] { "shop" },
        new[] { "player" },
        new[] { "battle", "idlearcade", "modules", "interaction" },
        new[] { "pictures" },
        new[] { "unattended" },
        new[] { "content" },
    };

    /// <summary>Uses of a folder above that the game's rules impose (docs/architecture.md lists them with the reasons).</summary>
    static readonly HashSet<string> s_Crossings = new(StringComparer.Ordinal)
    {
        "core -> battle",       // a paint-battle level configuration hands its picture and colours to the battle's manager
        "core -> services",     // the level flow applies palettes and publishes level analytics
        "player -> battle",     // one player character for both modes: its group's colour, the blobs it drops
        "player -> idlearcade", // ... and the zone triggers it enters
        "economy -> player",    // the upgrades act on the player's speed and stack
        "economy -> battle",    // the upgrade panel's camera
        "ui -> battle",         // the pause menu pauses the match
    };

    [Fact]
    public void Game_folders_use_only_the_folders_below_them_and_the_listed_crossings()
    {
        var game = typeof(HalvoSDK).Assembly;
        var folders = SourceFolders.Of(game, Path.Combine(RepositoryRoot(), "src", "Game"));
        var layer = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < s_Layers.Length; i++)
            foreach (var f in s_Layers[i]) layer[f] = i;
        string Top(Type t) => folders.TryGetValue(t, out var f) ? f.Split('/')[0] : null;

        var unknown = folders.Values.Select(f => f.Split('/')[0]).Where(f => !layer.ContainsKey(f)).Distinct().ToList();
        Assert.True(unknown.Count == 0, "Folders without a layer (add them to the table): " + string.Join(", ", unknown));

        var upward = ReferenceMap.Of(game)
            .Select(p => (p.User, p.Used, From: Top(p.User), To: Top(p.Used)))
            .Where(p => p.From != null && p.To != null && p.From != p.To && layer[p.To] >= layer[p.From])
            .Where(p => !s_Crossings.Contains($"{p.From} -> {p.To}"))
            .Select(p => $"{p.From} -> {p.To}: {p.User.FullName} uses {p.Used.FullName}")
            .Distinct()
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.True(upward.Count == 0, "Uses of a folder above (move the code, or list a crossing the game's rules impose):\n" + string.Join("\n", upward));
    }
}
