using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class PaletteAssetTests
{
    static string AssetsPalettes => Path.Combine(AppContext.BaseDirectory, "assets", "palettes");

    [Fact]
    public void Authored_palettes_load_and_every_label_has_a_material()
    {
        var materials = new Dictionary<string, Material>();
        var loaded = PaletteAssets.Load(AssetsPalettes, n => materials.TryGetValue(n, out var m) ? m : materials[n] = new Material { name = n });

        Assert.Equal(new[] { "Ground", "Sky", "StationBody" }, materials.Keys.Order());
        var battle = loaded.Configs.Single(c => c.SetKey == PaletteManager.PaletteWorld.SET_1);
        Assert.True(battle.PaletteSet.Count >= 3);
        var labels = new Dictionary<string, PaletteSettings.MaterialConfig>();
        PaletteUtil.LoadDictiononaryFromSettings(loaded.Settings, labels);
        foreach (var palette in loaded.Configs.SelectMany(c => c.PaletteSet))
        {
            Assert.All(palette.colorConfigs, c => Assert.True(labels.ContainsKey(c.Label), $"{palette}: {c.Label}"));
            // Successive levels must look different.
            Assert.Equal(palette.colorConfigs.Count, palette.colorConfigs.Select(c => c.Label).Distinct().Count());
        }
        var skies = battle.PaletteSet.Select(p => p.colorConfigs.Single(c => c.Label == "Sky").Color.ToHtml()).ToList();
        Assert.Equal(skies.Count, skies.Distinct().Count());
    }

    [Theory]
    [InlineData("{ \"settings\": { }, \"worlds\": [ { \"SetKey\": \"SET_9\", \"PaletteSet\": [] } ] }", "unknown palette world 'SET_9'")]
    [InlineData("{ \"settings\": { }, \"worlds\": [ { \"SetKey\": \"SET_1\", \"PaletteSet\": [] } ] }", "has no palettes")]
    [InlineData("{ \"settings\": { \"colorConfig\": [ { \"Label\": \"G\", \"Material\": \"Nope\", \"ShaderFieldName\": \"_Color\" } ] }, \"worlds\": [] }", "no shared material named 'Nope'")]
    [InlineData("{ \"settings\": { }, \"worlds\": [ { \"SetKey\": \"SET_1\", \"PaletteSet\": [ \"missing\" ] } ] }", "missing.json")]
    [InlineData("{ nope", "not valid JSON")]
    public void Broken_palette_files_name_the_file_and_the_problem(string index, string problem)
    {
        using var t = new TestRuntime();
        Directory.CreateDirectory(t.DataPath);
        File.WriteAllText(Path.Combine(t.DataPath, "palettes.json"), index);
        var e = Assert.Throws<InvalidDataException>(() => PaletteAssets.Load(t.DataPath, _ => null));
        Assert.Contains(problem, e.Message);
        Assert.Contains(t.DataPath, e.Message);
    }

    [Fact]
    public void A_float_entry_wins_over_a_colour_entry_of_the_same_label()
    {
        var colourTarget = new Material { name = "A" };
        var floatTarget = new Material { name = "B" };
        var settings = new PaletteSettings();
        settings.colorConfig.Add(new PaletteSettings.MaterialConfig { Label = "Ground", Material = colourTarget, ShaderFieldName = "_Color" });
        settings.floatConfig.Add(new PaletteSettings.MaterialConfig { Label = "Ground", Material = floatTarget, ShaderFieldName = "_Gloss" });
        var map = new Dictionary<string, PaletteSettings.MaterialConfig>();
        PaletteUtil.LoadDictiononaryFromSettings(settings, map);
        Assert.Same(floatTarget, map["Ground"].Material);
        Assert.Equal("_Gloss", map["Ground"].ShaderFieldName);
    }
}
