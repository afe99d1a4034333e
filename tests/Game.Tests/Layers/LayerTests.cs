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
}
