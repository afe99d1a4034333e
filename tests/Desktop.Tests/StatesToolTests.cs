namespace PaintArena.Desktop.Tests;

public class StatesToolTests
{
    /// <summary>The shipped state assets are what the declared state classes write: field order and
    /// null references come out the same from every build, the natively compiled one too.</summary>
    [Fact]
    public void The_states_verb_finds_the_shipped_state_assets_up_to_date()
    {
        string root = DesktopRun.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(root, "PaintArena.sln"), "");
            string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "config", "states");
            string folder = Path.Combine(root, "assets", "config", "states");
            Directory.CreateDirectory(folder);
            var files = Directory.GetFiles(shipped, "*.json");
            foreach (var f in files) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));

            var check = DesktopRun.Run(false, 120, "tool", "states", "--check", "--root", root);
            Assert.True(check.ExitCode == 0, check.Output + check.Errors);
            Assert.Equal(files.Length, check.Output.Split('\n').Count(l => l.Contains(": unchanged (", StringComparison.Ordinal)));
        }
        finally { Directory.Delete(root, true); }
    }
}
