/*
 * Covers palettes from their JSON files to the colours and textures on materials.
 * PaletteAssets.Load turns a folder into settings and per-world configs, asking a callback for
 * each material by name; PaletteUtil turns the settings into a map from label to material, and a
 * palette is applied through that map. The manager tests build palettes in memory and check which
 * one a level or the saved progress selects. The broken-file tests want messages that name both
 * the file and the problem.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class PaletteAssetTests
{
    /// <summary>
    /// The authored palettes are read from the test's output folder, so they must be copied there
    /// with the build.
    /// </summary>
    static string AssetsPalettes => Path.Combine(AppContext.BaseDirectory, "assets", "palettes");

    [Fact]
    public void Authored_palettes_load_and_every_label_has_a_material()
    {
        var materials = new Dictionary<string, Material>();
        // Creates each material on first request and returns the same one afterwards, so the
        // dictionary's keys end up as the names the settings asked for.
        var loaded = PaletteAssets.Load(AssetsPalettes, n => materials.TryGetValue(n, out var m) ? m : materials[n] = new Material { name = n });

        // An exact list: a material added to or dropped from the settings file must be changed
        // here too.
        Assert.Equal(new[] { "ArenaBase", "Ground", "Sky", "StationBody" }, materials.Keys.Order());
        var battle = loaded.Configs.Single(c => c.SetKey == PaletteManager.PaletteWorld.SET_1);
        Assert.True(battle.PaletteSet.Count >= 3);
        var labels = new Dictionary<string, PaletteSettings.MaterialConfig>();
        PaletteUtil.LoadDictiononaryFromSettings(loaded.Settings, labels);
        foreach (var palette in loaded.Configs.SelectMany(c => c.PaletteSet))
        {
            // Applying a palette looks each label up in this map and throws on a missing one, so
            // an unknown label would otherwise surface during play.
            Assert.All(palette.colorConfigs, c => Assert.True(labels.ContainsKey(c.Label), $"{palette}: {c.Label}"));
            // Successive levels must look different.
            Assert.Equal(palette.colorConfigs.Count, palette.colorConfigs.Select(c => c.Label).Distinct().Count());
        }
        // Compares sky colours as text over the whole battle set, so no two of its palettes may
        // share one.
        var skies = battle.PaletteSet.Select(p => p.colorConfigs.Single(c => c.Label == "Sky").Color.ToHtml()).ToList();
        Assert.Equal(skies.Count, skies.Distinct().Count());
    }

    /// <summary>
    /// Each index breaks one thing: an unknown world, an empty set, an unknown material, a missing
    /// palette file, and text that is not JSON.
    /// </summary>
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
        // The callback knows no material, which is what the 'Nope' case relies on; the other cases
        // fail for their own reason.
        var e = Assert.Throws<InvalidDataException>(() => PaletteAssets.Load(t.DataPath, _ => null));
        Assert.Contains(problem, e.Message);
        Assert.Contains(t.DataPath, e.Message);
    }

    /// <summary>
    /// The label carries its own quotes because it is pasted into the JSON as it stands. Null
    /// selects the other case: a valid label, but a palette name that leaves the folder.
    /// </summary>
    [Theory]
    [InlineData("\"Skyy\"", "candy.json': unknown label 'Skyy'")]
    [InlineData(null, "names '../candy', which is not a plain palette name")]
    public void A_palette_that_names_what_the_settings_do_not_know_is_refused_naming_its_file(string label, string problem)
    {
        using var t = new TestRuntime();
        Directory.CreateDirectory(t.DataPath);
        File.WriteAllText(Path.Combine(t.DataPath, "palettes.json"),
            "{ \"settings\": { \"colorConfig\": [ { \"Label\": \"Sky\", \"Material\": \"M\", \"ShaderFieldName\": \"_Color\" } ] }, " +
            $"\"worlds\": [ {{ \"SetKey\": \"SET_1\", \"PaletteSet\": [ \"{(label == null ? "../candy" : "candy")}\" ] }} ] }}");
        File.WriteAllText(Path.Combine(t.DataPath, "candy.json"), $"{{ \"colorConfigs\": [ {{ \"Label\": {label ?? "\"Sky\""}, \"Color\": \"#FFFFFF\" }} ] }}");
        // Each material name resolves here, so the failure can only come from the label or the
        // palette name.
        var e = Assert.Throws<InvalidDataException>(() => PaletteAssets.Load(t.DataPath, n => new Material { name = n }));
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Colour and float entries share one map keyed by label, so a label used in both lists keeps a
    /// single target.
    /// </summary>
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

public class PaletteManagerTests
{
    /// <summary>
    /// The same colour serves as ground and fog, so a test can check both against one expected
    /// value.
    /// </summary>
    static Palette Make(string name, string ground)
    {
        Color.TryParseHtml(ground, out var g);
        return new Palette
        {
            name = name,
            colorConfigs = { new Palette.ColorConfig { Label = "Ground", Color = g } },
            fogColor = g,
            ambientLightColor = g * 0.5f,
        };
    }

    /// <summary>
    /// The manager gets its settings and its single world through the rig's set-up callback;
    /// objects without a PaletteManager are passed over. DBManager is included because the saved
    /// progress is read back through it.
    /// </summary>
    static SdkRig Build(Palette[] set, PaletteSettings settings = null)
    {
        return new SdkRig(go =>
        {
            var pm = go.GetComponent<PaletteManager>();
            if (pm == null) return;
            pm.m_PaletteSettings = settings ?? new PaletteSettings
            {
                colorConfig = { new PaletteSettings.MaterialConfig { Label = "Ground", Material = Materials.Get("Ground"), ShaderFieldName = "_Color" } },
            };
            pm.m_PaletteConfigs.Add(new PaletteManager.PaletteConfig { SetKey = PaletteManager.PaletteWorld.SET_1, LoopEvery = 1, PaletteSet = set.ToList() });
        }, typeof(DBManager), typeof(PaletteManager));
    }

    /// <summary>
    /// With four palettes the index is (level - 1) mod 4: level 4 gives 3, levels 5 and 9 give 0,
    /// level 10 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, "#110000")]
    [InlineData(4, "#440000")]
    [InlineData(5, "#110000")]
    [InlineData(9, "#110000")]
    [InlineData(10, "#220000")]
    public void Palettes_cycle_by_level_as_a_whole_set(int level, string ground)
    {
        var set = new[] { Make("a", "#110000"), Make("b", "#220000"), Make("c", "#330000"), Make("d", "#440000") };
        using var rig = Build(set);
        rig.Get<PaletteManager>().ApplyPaletteBasedOnWorldNumber(PaletteManager.PaletteWorld.SET_1, level);
        // The first seven characters are "#RRGGBB"; anything ToHtml adds after them is left out of
        // the comparison.
        Assert.Equal(ground, Materials.Get("Ground").GetColor("_Color").ToHtml()[..7]);
        Assert.Equal(ground, RenderSettings.fogColor.ToHtml()[..7]);
    }

    [Fact]
    public void A_palette_without_entries_still_sets_fog_and_ambient()
    {
        var bare = new Palette { name = "bare", fogColor = Color.red, ambientLightColor = Color.blue };
        using var rig = Build(new[] { bare });
        // Starts from a colour the palette does not use, so the check cannot pass on a leftover
        // value.
        RenderSettings.fogColor = Color.white;
        rig.Get<PaletteManager>().ApplyPaletteBasedOnWorldNumber(PaletteManager.PaletteWorld.SET_1, 3);
        Assert.True(RenderSettings.fogColor.SameAs(Color.red));
        Assert.True(RenderSettings.ambientLight.SameAs(Color.blue));
    }

    [Fact]
    public void Missing_labels_worlds_and_palettes_are_lookup_failures()
    {
        // Its label is absent from the settings Build supplies, so applying it fails although the
        // world and the palette exist.
        var stray = new Palette { name = "stray", colorConfigs = { new Palette.ColorConfig { Label = "Nope", Color = Color.red } } };
        using (var rig = Build(new[] { stray }))
        {
            var pm = rig.Get<PaletteManager>();
            Assert.Throws<KeyNotFoundException>(() => pm.ApplyPaletteBasedOnWorldNumber(PaletteManager.PaletteWorld.SET_1, 1));
            Assert.Throws<KeyNotFoundException>(() => pm.ApplyPaletteBasedOnWorldNumber(PaletteManager.PaletteWorld.SET_2, 1));
            Assert.Throws<KeyNotFoundException>(() => pm.GetPaletteMaterialConfigForLabel("Nope"));
        }
        using (var rig = Build(Array.Empty<Palette>()))
            Assert.ThrowsAny<Exception>(() => rig.Get<PaletteManager>().ApplyPaletteBasedOnWorldNumber(PaletteManager.PaletteWorld.SET_1, 1));
    }

    [Fact]
    public void Saved_progress_picks_the_next_palette_after_LoopEvery_applications()
    {
        using var rig = Build(new[] { Make("a", "#110000"), Make("b", "#220000"), Make("c", "#330000") });
        var pm = rig.Get<PaletteManager>();
        // Stands for progress saved at the last of three palettes, so the next advance has to
        // wrap.
        pm.currentPaletteIndex = 2;
        // Incrementing raises the count and applying compares it with LoopEvery, so the order of
        // the two calls decides when the palette changes.
        pm.IncrementPaletteFor(PaletteManager.PaletteWorld.SET_1);
        pm.ApplyPaletteFor(PaletteManager.PaletteWorld.SET_1); // count 1, LoopEvery 1: index 2 as saved
        Assert.Equal("#330000", Materials.Get("Ground").color.ToHtml()[..7]);
        pm.IncrementPaletteFor(PaletteManager.PaletteWorld.SET_1);
        pm.ApplyPaletteFor(PaletteManager.PaletteWorld.SET_1); // count 2 > 1: the index after 2 wraps to 0
        Assert.Equal("#110000", Materials.Get("Ground").color.ToHtml()[..7]);
        var saved = rig.Get<DBManager>().GetPayload(PaletteManager.PaletteManager_Payload, new PaletteManager.Payload());
        // The count is still 2 after the palette moved on: advancing does not reset it.
        Assert.Equal(2, saved.WorldToPayloadConfigDict[PaletteManager.PaletteWorld.SET_1].AppliedPaletteCount);
    }
}

public class PaletteTextureTests
{
    static string AssetsPalettes => Path.Combine(AppContext.BaseDirectory, "assets", "palettes");

    [Fact]
    public void Shipped_palettes_pattern_the_ground_and_applying_one_puts_its_picture_on_the_material()
    {
        using var t = new TestRuntime();
        var ground = new Material { name = "Ground" };
        // Keeps hold of the ground material so its texture can be inspected later; the others just
        // satisfy the loader.
        var loaded = PaletteAssets.Load(AssetsPalettes, n => n == "Ground" ? ground : new Material { name = n });
        // Distinct removes a palette that more than one world refers to.
        var palettes = loaded.Configs.SelectMany(c => c.PaletteSet).Distinct().ToList();
        Assert.All(palettes, p => Assert.Single(p.textureConfigs));
        var meadow = palettes.Single(p => p.name == "meadow");
        Assert.Equal("palettes/textures/stripes.png", meadow.textureConfigs[0].Texture.path);

        var labels = new Dictionary<string, PaletteSettings.MaterialConfig>();
        PaletteUtil.LoadDictiononaryFromSettings(loaded.Settings, labels);
        // The texture reaches the material by way of the label map, so the map must be filled
        // first.
        PaletteUtil.ApplyPalette(meadow, labels);
        Assert.Same(meadow.textureConfigs[0].Texture, ground.mainTexture);
    }

    /// <summary>
    /// The four refusals are a missing file, a path outside the folder, a file that is no picture,
    /// and a picture that is damaged.
    /// </summary>
    [Theory]
    [InlineData("textures/none.png", "the texture file 'textures/none.png' does not exist")]
    [InlineData("../outside.png", "the texture '../outside.png' is not a file inside the palette folder")]
    [InlineData("notes.txt", "the texture file 'notes.txt' is no PNG or JPEG picture")]
    [InlineData("cut.png", "the texture file 'cut.png' cannot be used: it is cut short or damaged")]
    public void A_texture_entry_that_cannot_be_drawn_is_refused_naming_the_palette(string texture, string problem)
    {
        using var t = new TestRuntime();
        string folder = Path.Combine(t.DataPath, "palettes");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a picture");
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "Level01.png"));
        // Dropping the last 20 bytes takes the closing IEND chunk, 12 bytes long, and the end of
        // the chunk before it. The signature at the front stays, so the file still counts as a
        // PNG.
        File.WriteAllBytes(Path.Combine(folder, "cut.png"), png[..^20]);
        // The file exists, so the refusal has to come from its location and not from its absence.
        File.WriteAllText(Path.Combine(t.DataPath, "outside.png"), "x");
        string palette = Path.Combine(folder, "p.json");
        File.WriteAllText(palette, "{ \"textureConfigs\": [ { \"Label\": \"G\", \"Texture\": \"" + texture + "\" } ] }");
        // Loads the one palette directly, so no palettes.json is needed here.
        var e = Assert.Throws<InvalidDataException>(() => PaletteAssets.LoadPalette(palette, "p"));
        Assert.Contains(problem, e.Message);
        Assert.Contains(palette, e.Message);
    }
}
