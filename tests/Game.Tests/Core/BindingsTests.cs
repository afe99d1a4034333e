/*
 * Holds the checked-in enum source to what CodeGenerator produces from the module configurations,
 * and pins the generator's own rules. One test regenerates the text from the repository's assets
 * and compares it with the file on disk, finding the repository by walking up from the test
 * binaries. The others read the compiled enums or feed small hand-made bindings straight to the
 * generator.
 */
using Halvo.Tech;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

public class BindingsTests
{
    static string RepositoryRoot()
    {
        // Parent is null above the drive root, so the walk ends there and falls through to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PaintArena.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository.");
    }

    [Fact]
    public void The_checked_in_bindings_are_what_the_module_configurations_generate()
    {
        string root = RepositoryRoot();
        var bindings = ModuleConfigAssets.AllBindings(Path.Combine(root, "assets"));
        string generated = CodeGenerator.BindingsSource(bindings);
        // Compares exact text, so a changed module configuration fails here until Bindings.cs is
        // generated again.
        Assert.Equal(generated, File.ReadAllText(Path.Combine(root, "src/Game/core/Bindings.cs")));
    }

    [Fact]
    public void Values_keep_their_list_positions_and_names()
    {
        // The casts pin positions: a value inserted before OnLevelLoaded would shift its number
        // from 3 to 4.
        Assert.Equal(3, (int)Bindings.Events.OnLevelLoaded);
        Assert.Equal(2, (int)Bindings.Layers.Ignore_Raycast);
        Assert.Equal("Coin", Bindings.Currency.Coin.ToString());
        Assert.Equal(3, (int)Bindings.GameCanvasScreenTypes.GameOverFailScreen);
    }

    [Theory]
    [InlineData("Ignore Raycast", "Ignore_Raycast")]
    [InlineData("3D Sound", "_3D_Sound")]
    [InlineData("class", "@class")]
    [InlineData("Win-Big!", "Win_Big_")]
    [InlineData("  ", null)]
    public void Values_become_identifiers(string value, string expected)
        => Assert.Equal(expected, CodeGenerator.ToIdentifier(value));

    [Theory]
    [InlineData("Sounds", "Win,Win", "member 'Win' is given twice")]
    [InlineData("Sounds", "Win, ", "gives no identifier")]
    [InlineData(" ", "Win", "gives no identifier")]
    public void Bindings_that_cannot_compile_are_refused(string set, string values, string problem)
    {
        // Split keeps blanks, so "Win, " arrives as "Win" and " ", and the second one has no
        // identifier to give.
        var e = Assert.Throws<ArgumentException>(() =>
            CodeGenerator.BindingsSource(new[] { new CodeGenerator.Binding(set, values.Split(',')) }));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Generated_sets_number_members_from_zero_in_order()
    {
        string text = CodeGenerator.BindingsSource(new[] { new CodeGenerator.Binding("Sounds", new[] { "Pop", "Ignore Raycast" }) });
        Assert.Contains("    public enum Sounds\n    {\n        Pop = 0,\n        Ignore_Raycast = 1,\n    }\n", text);
    }
}
