/*
 * Runs the blueprint tool on a small project folder made for the test, following one file from
 * outdated to written to up to date. The same --check call therefore has to fail before the write
 * and succeed after it.
 */
namespace PaintArena.Desktop.Tests;

public class BlueprintToolTests
{
    [Fact]
    public void The_blueprint_verb_stores_the_layout_it_builds_and_takes_only_names_in_its_folder()
    {
        string root = DesktopRun.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(root, "PaintArena.sln"), "");
            string folder = Path.Combine(root, "assets", "config", "blueprints");
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, "Row.json");
            File.WriteAllText(file, """
                { "PlaceHolderConfigs": [ { "Placeholder": "Placeholder1", "Prefab": "BlueprintCrate" } ],
                  "BlueprintConfigs": [ { "LocalPostion": [0, 0, 0] }, { "LocalPostion": [2, 0, 0], "LocalRotation": [0, 90.0, 0] } ] }
                """);

            // The file has only its configs so far, so the check reports a difference with exit
            // code 1.
            var check = DesktopRun.Run(false, 120, "tool", "blueprint", "Row", "--check", "--root", root);
            Assert.Equal(1, check.ExitCode);

            var write = DesktopRun.Run(false, 120, "tool", "blueprint", "Row", "--root", root);
            Assert.Equal(0, write.ExitCode);
            Assert.Contains("2 objects", write.Output);
            string text = File.ReadAllText(file);
            // The input has 90.0 on one line; the stored text has 90, with one number per line.
            // Line ends are unified first so the comparison holds on Windows too.
            Assert.Contains("\"LocalRotation\": [\n        0,\n        90,\n        0\n      ]", text.Replace("\r\n", "\n"));
            Assert.Equal(0, DesktopRun.Run(false, 120, "tool", "blueprint", "Row", "--check", "--root", root).ExitCode);

            foreach (var bad in new[] { "../Row", "Row.json", "Missing" })
            {
                var refused = DesktopRun.Run(false, 120, "tool", "blueprint", bad, "--root", root);
                Assert.Equal(2, refused.ExitCode);
            }
            // Compared after the three refused names, so a refusal that still wrote to Row.json
            // would show here.
            Assert.Equal(text, File.ReadAllText(file));
        }
        finally { Directory.Delete(root, true); }
    }
}
