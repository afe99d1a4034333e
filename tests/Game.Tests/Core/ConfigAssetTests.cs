/*
 * Checks how JSON assets become configuration objects and how bad ones are refused. Values go
 * through AssetJson, whole files through ControllerDefinition and ConfigLoaders, and pictures
 * through LevelPicture, with most inputs written to temporary files that are deleted afterwards.
 * Two kinds of failure are kept apart: a bad controller or game configuration throws an
 * AssetException naming the field, while a bad level is logged at load and fails only when its
 * picture is requested. The last tests cover key lookup in GameConfig and the shipped assets.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

public class ConfigAssetTests
{
    /// <summary>A throwaway assets folder with a controller asset, a game configuration and some levels.</summary>
    sealed class Assets : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "paintarena-assets", Guid.NewGuid().ToString("N"));

        public Assets(int levels, string controllerJson)
        {
            Directory.CreateDirectory(Path.Combine(Root, "config"));
            Directory.CreateDirectory(Path.Combine(Root, "levels"));
            File.WriteAllText(Path.Combine(Root, "config/GameConfig.json"), "{ \"ObjectDB\": [] }");
            // Numbers are padded to two digits so that name order equals level order: Level02
            // sorts before Level10.
            for (int i = 1; i <= levels; i++)
                File.WriteAllText(Path.Combine(Root, $"levels/Level{i:00}.json"), "{ \"LevelObjectConfigurations\": [] }");
            // A valid JSON file in the level folder that is not a level; the loader has to pass
            // over it, or the level counts and name lists expected below would be off by one.
            File.WriteAllText(Path.Combine(Root, "levels/arena.json"), "{}");
            File.WriteAllText(ControllerPath, controllerJson);
        }

        public string ControllerPath => Path.Combine(Root, "config/HCController.json");

        public void Dispose()
        {
            // A temporary folder that cannot be removed is left behind instead of failing a test
            // that has already passed.
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// ReadFields fills fields by name, so this target and WithMarks both call theirs Kind, the key
    /// used in the test JSON.
    /// </summary>
    sealed class WithKind { public InventoryType Kind; }

    /// <summary>
    /// Both equals Red | Blue, so the set has a named combination. The named bits add up to 7: 6
    /// prints as "Blue, Green", 7 as "Both, Green", and 8 has a bit that no member covers.
    /// </summary>
    [Flags] enum Marks { None = 0, Red = 1, Blue = 2, Both = 3, Green = 4 }

    sealed class WithMarks { public Marks Kind; }

    /// <summary>
    /// A null expectation means refusal. For the plain enumeration, 7 and -1 name no member,
    /// 3000000000 does not fit an int, and a list such as "BASIC, EPIC" is refused even though both
    /// names exist. For flags a list of names is combined, but one unknown name or a number inside
    /// the list, as in "Red, 4", refuses the whole value.
    /// </summary>
    [Theory]
    [InlineData("\"EPIC\"", "EPIC")]
    [InlineData("\"epic\"", "EPIC")]
    [InlineData("\" Basic \"", "BASIC")]
    [InlineData("1", "EPIC")]
    [InlineData("\"1\"", "EPIC")]
    [InlineData("\"-0\"", "BASIC")]
    [InlineData("7", null)]
    [InlineData("-1", null)]
    [InlineData("\"7\"", null)]
    [InlineData("1.5", null)]
    [InlineData("3000000000", null)]
    [InlineData("\"BASIC, EPIC\"", null)]
    [InlineData("\"EPIC,\"", null)]
    [InlineData("\"Nope\"", null)]
    [InlineData("\"\"", null)]
    [InlineData("true", null)]
    [InlineData("[\"EPIC\"]", null)]
    [InlineData("\"Red\"", "Red", true)]
    [InlineData("\"red, BLUE\"", "Both", true)]
    [InlineData("\"Blue,Green\"", "Blue, Green", true)]
    [InlineData("6", "Blue, Green", true)]
    [InlineData("\"7\"", "Both, Green", true)]
    [InlineData("0", "None", true)]
    [InlineData("8", null, true)]
    [InlineData("\"Red, 4\"", null, true)]
    [InlineData("\"Red, Nope\"", null, true)]
    public void Enumeration_values_read_alike_in_both_builds(string value, string expected, bool flags = false)
    {
        // Both builds read these here, never through the serializer: a name in any case, a number of a
        // member, quoted or not, and for flags a list of names. A value naming no member is refused.
        var json = AssetJson.Parse("kind.json", System.Text.Encoding.UTF8.GetBytes($"{{ \"Kind\": {value} }}"));
        // The type argument has to be fixed at compile time, so the flag picks between two closed
        // calls.
        if (flags) Check<Marks>(json, new WithMarks(), expected);
        else Check<InventoryType>(json, new WithKind(), expected);
    }

    /// <summary>
    /// Reads the same value by two routes, Required for a single value and ReadFields for filling
    /// an object, and demands the same outcome from both. With no expected text, both have to throw
    /// and name the field Kind.
    /// </summary>
    static void Check<T>(AssetJson json, object target, string expected) where T : struct, Enum
    {
        if (expected == null)
        {
            Assert.Equal("Kind", Assert.Throws<AssetException>(() => json.Required<T>("Kind")).Field);
            Assert.Equal("Kind", Assert.Throws<AssetException>(() => json.ReadFields(target, json.Root, null)).Field);
            return;
        }
        Assert.Equal(expected, json.Required<T>("Kind").ToString());
        json.ReadFields(target, json.Root, null);
        // The target is known only as object, so its field is fetched by reflection; comparing
        // texts lets one check serve both enumerations.
        Assert.Equal(expected, target.GetType().GetField("Kind")!.GetValue(target)!.ToString());
    }

    /// <summary>
    /// The rows carry no expected result, because the serializer itself decides whether each is
    /// valid. For example, 2147483648 is one more than an int can hold, so the serializer throws
    /// and AssetJson has to refuse it as well.
    /// </summary>
    [Theory]
    [InlineData(typeof(string), "\"a\\u00e9\"")]
    [InlineData(typeof(string), "5")]
    [InlineData(typeof(string), "true")]
    [InlineData(typeof(string), "[\"a\"]")]
    [InlineData(typeof(int), "-3")]
    [InlineData(typeof(int), "1.5")]
    [InlineData(typeof(int), "1e2")]
    [InlineData(typeof(int), "2147483648")]
    [InlineData(typeof(int), "\"3\"")]
    [InlineData(typeof(float), "0.1")]
    [InlineData(typeof(float), "-2e-3")]
    [InlineData(typeof(float), "1e40")]
    [InlineData(typeof(float), "\"1\"")]
    [InlineData(typeof(bool), "false")]
    [InlineData(typeof(bool), "1")]
    [InlineData(typeof(bool), "\"true\"")]
    [InlineData(typeof(float[]), "[1, 2.5, -0.25]")]
    [InlineData(typeof(float[]), "[]")]
    [InlineData(typeof(float[]), "[1, null]")]
    [InlineData(typeof(float[]), "[\"1\"]")]
    [InlineData(typeof(float[]), "2")]
    [InlineData(typeof(List<string>), "[\"a\", null, \"b\"]")]
    [InlineData(typeof(List<string>), "[1]")]
    [InlineData(typeof(List<string>), "\"a\"")]
    public void Plain_values_read_as_the_serializer_reads_them(Type type, string value)
    {
        // Texts, numbers and their lists skip the serializer; each must come out as it would through it.
        typeof(ConfigAssetTests).GetMethod(nameof(ReadsAsTheSerializer), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
            .MakeGenericMethod(type).Invoke(null, new object[] { value });
    }

    /// <summary>
    /// Runs through reflection because the attribute supplies the type only at run time. A failed
    /// assertion therefore surfaces wrapped in a TargetInvocationException.
    /// </summary>
    static void ReadsAsTheSerializer<T>(string value)
    {
        var reference = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        var json = AssetJson.Parse("plain.json", System.Text.Encoding.UTF8.GetBytes($"{{ \"V\": {value} }}"));
        T expected;
        // Only the reference read sits inside the try, so an exception from AssetJson is not
        // mistaken for the serializer's refusal.
        try { expected = System.Text.Json.JsonSerializer.Deserialize<T>(value, reference); }
        catch (System.Text.Json.JsonException)
        {
            Assert.Equal("V", Assert.Throws<AssetException>(() => json.Required<T>("V")).Field);
            return;
        }
        // Assert.Equal compares arrays and lists element by element, so the same line serves
        // single values and lists.
        Assert.Equal(expected, json.Required<T>("V"));
    }

    /// <summary>
    /// The loop start has to lie within 1 to the number of levels: with three levels 0, 4 and -2
    /// are refused. With no levels, 2 would be out of range too, but the error has to name the
    /// empty list, which is the actual cause.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "LevelConfigs", "empty")]
    [InlineData(3, 0, "LevelsToLoopFrom", "outside 1..3")]
    [InlineData(3, 4, "LevelsToLoopFrom", "outside 1..3")]
    [InlineData(3, -2, "LevelsToLoopFrom", "outside 1..3")]
    public void A_level_list_the_looping_rule_cannot_end_on_is_refused_at_load(int levels, int loopFrom, string field, string problem)
    {
        using var a = new Assets(levels, $"{{ \"LevelConfigFolder\": \"levels\", \"LevelsToLoopFrom\": {loopFrom} }}");
        var e = Assert.Throws<AssetException>(() => ControllerDefinition.Load(a.ControllerPath));
        Assert.Equal(field, e.Field);
        Assert.Contains("HCController.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void The_level_folder_yields_the_level_files_in_name_order()
    {
        // With three levels, a loop start of 3 is the top of the allowed range and has to be
        // accepted.
        using var a = new Assets(3, "{ \"LevelConfigFolder\": \"levels\", \"LevelsToLoopFrom\": 3, \"ScenesToHandleLoad\": [\"X\"] }");
        var def = ControllerDefinition.Load(a.ControllerPath);
        Assert.Equal(new[] { "Level01", "Level02", "Level03" }, def.LevelConfigs.Select(l => l.name));
        Assert.Equal(3, def.LevelsToLoopFrom);
        // Each level has to hold the very same GameConfig instance as the definition, not an equal
        // copy, so that its key lookup is shared.
        Assert.All(def.LevelConfigs, l => Assert.Same(def.GameConfig, l.GameConfig));
    }

    /// <summary>
    /// The rows cover a wrong value type, a repeated key, broken JSON with a NUL in it, a path
    /// climbing out of the assets folder and an absolute path.
    /// </summary>
    [Theory]
    [InlineData("{ \"Name\": 5 }", "Name")]
    [InlineData("{ \"Name\": \"a\", \"Name\": \"b\" }", "Duplicate")]
    [InlineData("{ \"Name\": \"a\u0000b\" , ", "not valid JSON")]
    [InlineData("{ \"LevelImage\": \"../../../../etc/hostname\" }", "not a path inside the assets folder")]
    [InlineData("{ \"LevelImage\": \"/etc/hostname\" }", "absolute path")]
    public void One_bad_level_is_reported_when_played_and_the_others_still_load(string level, string problem)
    {
        using var a = new Assets(3, "{ \"LevelConfigFolder\": \"levels\", \"LevelsToLoopFrom\": 1 }");
        // Overwrites the valid second level written by the constructor, leaving a good one on
        // either side of it.
        File.WriteAllText(Path.Combine(a.Root, "levels/Level02.json"), level);
        using var log = Log.Capture();
        var def = ControllerDefinition.Load(a.ControllerPath);
        // The broken level keeps its place in the list. Dropping it would shift the level numbers
        // of those after it.
        Assert.Equal(new[] { "Level01", "Level02", "Level03" }, def.LevelConfigs.Select(l => l.name));
        var error = Assert.Single(log.Errors);
        Assert.Contains("Level02.json", error);
        Assert.Contains(problem, error);
        // Matters for the row with a NUL in its JSON: the character must not be passed on into the
        // log line.
        Assert.False(error.Contains('\0'));
        // The broken one fails where the level is built, which shows the skippable problem panel.
        Assert.False(def.LevelConfigs[1].LevelImage.TryLoad(out var failure));
        // The problem found at load is kept with the level's picture and given again when the
        // picture is requested.
        Assert.Contains(problem, failure.Message);
        // A level that names no picture has null here, which sets it apart from a broken level,
        // whose picture exists but fails to load.
        Assert.Null(def.LevelConfigs[0].LevelImage);
    }

    [Fact]
    public void A_level_picture_behind_a_link_that_leaves_the_assets_folder_is_refused()
    {
        // The test relies on a symbolic link and on a Linux system file as its target; on other
        // systems it returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var a = new Assets(1, "{ \"LevelConfigFolder\": \"levels\", \"LevelsToLoopFrom\": 1 }");
        // The link's own path lies inside the assets folder, so checking the text of the path is
        // not enough; the loader has to look at where the link leads.
        File.CreateSymbolicLink(Path.Combine(a.Root, "levels/outside.png"), "/etc/hostname");
        File.WriteAllText(Path.Combine(a.Root, "levels/Level01.json"), "{ \"LevelImage\": \"levels/outside.png\" }");
        using var log = Log.Capture();
        var def = ControllerDefinition.Load(a.ControllerPath);
        Assert.Contains("link that leads outside the assets folder", Assert.Single(log.Errors));
        Assert.False(def.LevelConfigs[0].LevelImage.TryLoad(out _));
    }

    [Fact]
    public void A_huge_picture_is_refused_by_its_header_before_anything_is_decoded()
    {
        string file = Path.Combine(Path.GetTempPath(), $"paintarena-huge-{Guid.NewGuid():N}.png");
        // A real 4000 x 4000 PNG compresses to a few kilobytes; its header alone tells the size.
        var png = new byte[64 << 10];
        // Only the start of the buffer is filled and the rest of the 64 KB stays zero, so there is
        // no picture to decode and the refusal has to rest on the header.
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x0F, 0xA0, 0, 0, 0x0F, 0xA0, 8, 6 }.CopyTo(png, 0);
        File.WriteAllBytes(file, png);
        try
        {
            // The counter only grows and covers this thread alone, so the difference is what
            // TryLoad allocated here. The limit is 1 MB, while 4000 x 4000 pixels at four bytes
            // each would take 64 MB.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.False(LevelPicture.FromFile(file, "huge.png").TryLoad(out var failure));
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
            Assert.Contains("4000 x 4000", failure.Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_small_picture_whose_data_inflates_far_beyond_its_size_is_refused_before_decoding()
    {
        // 16 x 16 needs about 2 KB of pixel data; these few kilobytes inflate to 8 MB (the decoder
        // would take it all, and a 4 MB file could take gigabytes).
        var packed = new MemoryStream();
        // The stream has to be closed before packed is read, because closing writes the last
        // compressed bytes; leaveOpen keeps the memory stream usable after that.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(new byte[8 << 20]);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Appends one PNG chunk: length, type, data and four bytes in the place of the checksum.
        void Chunk(string type, byte[] data)
        {
            // PNG stores the length with its highest byte first and counts the data alone, so the
            // 13 bytes of IHDR give 0, 0, 0, 13.
            png.Write([(byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length]);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]); // the decoder does not check CRCs
        }
        Chunk("IHDR", [0, 0, 0, 16, 0, 0, 0, 16, 8, 6, 0, 0, 0]);
        Chunk("IDAT", packed.ToArray());
        Chunk("IEND", []);
        string file = Path.Combine(Path.GetTempPath(), $"paintarena-bomb-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(file, png.ToArray());
        try
        {
            Assert.False(LevelPicture.FromFile(file, "bomb.png").TryLoad(out var failure));
            // The message uses the display name handed to FromFile, not the temporary path.
            Assert.Contains("'bomb.png' cannot be used: it is cut short or damaged", failure.Message);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Errors inside a list carry the entry's index, as in ObjectDB[0].Prefab. Text that is not
    /// JSON at all has no field to blame, so Field is null in the last row.
    /// </summary>
    [Theory]
    [InlineData("{ \"ObjectDB\": [ { \"ObjectKey\": \"a\", \"Prefab\": \"NoSuchTemplate\" } ] }", "ObjectDB[0].Prefab", "no template named 'NoSuchTemplate'")]
    [InlineData("{ \"ObjectDB\": [ { \"Prefab\": \"x\" } ] }", "ObjectDB[0].ObjectKey", "is missing")]
    [InlineData("{ \"NeedSplinesInLevelGeneration\": \"yes\" }", "NeedSplinesInLevelGeneration", "expected true or false")]
    [InlineData("{ \"ObjectDB\": 3 }", "ObjectDB", "expected a list")]
    [InlineData("{ oops", null, "not valid JSON")]
    public void A_bad_game_configuration_names_the_file_and_the_field(string json, string field, string problem)
    {
        string path = Path.Combine(Path.GetTempPath(), $"GameConfig-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var e = Assert.Throws<AssetException>(() => ConfigLoaders.LoadGameConfig(path));
            Assert.Equal(field, e.Field);
            Assert.Equal(path, e.File);
            Assert.Contains(problem, e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Object_keys_resolve_to_templates_and_a_repeated_key_keeps_the_later_entry()
    {
        using var t = new TestRuntime();
        var first = new Template("first", () => new GameObject("first"));
        var second = new Template("second", () => new GameObject("second"));
        var config = new GameConfig
        {
            ObjectDB =
            {
                new GameConfig.ObjectEntry { ObjectKey = "k", Prefab = first },
                new GameConfig.ObjectEntry { ObjectKey = "k", Prefab = second },
            },
        };
        // Init builds the lookup from the list. Entries are taken in order, so the second "k"
        // replaces the first.
        config.Init();
        Assert.Same(second, config.GetPrefabFor("k"));
        Assert.Throws<KeyNotFoundException>(() => config.GetPrefabFor("missing"));

        // Adding waits for the next Init; a known key is not added again.
        config.AddToObjectDB(new GameConfig.ObjectEntry { ObjectKey = "k", Prefab = first });
        config.AddToObjectDB(new GameConfig.ObjectEntry { ObjectKey = "new", Prefab = first });
        // The two original entries plus "new" make three; the repeated "k" was not appended.
        Assert.Equal(3, config.ObjectDB.Count);
        // The entry is in the list by now, but lookups still use what the last Init built.
        Assert.Throws<KeyNotFoundException>(() => config.GetPrefabFor("new"));
    }

    [Fact]
    public void The_shipped_framework_assets_load()
    {
        using var t = new TestRuntime();
        var root = SdkRootDefinition.Load();
        Assert.Equal("DBManager", root.ManagerTransforms[0]);
        var controller = ControllerDefinition.Load();
        Assert.Contains("ArtScene2", controller.ScenesToHandleLoad);
        Assert.True(controller.LevelConfigs.Count >= 2);
        Assert.All(controller.LevelConfigs, l => Assert.NotNull(l.LevelImage));

        var sdkModule = new HalvoSDKModuleConfig();
        // The order is part of the check, since the next lines pick the sounds and events by index
        // 1 and 2.
        Assert.Equal(new[] { "Particles", "Sounds", "Events", "TimeConfig" }, sdkModule.Bindings().Select(b => b.Name));
        Assert.Equal(new[] { "DummySound" }, sdkModule.Bindings()[1].Values);
        Assert.Equal(new[] { "OnGameStart", "OnGameEnd" }, sdkModule.Bindings()[2].Values);
    }
}
