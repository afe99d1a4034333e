/*
 * Pins the JSON text of saved payloads and the reading rules of the arena settings. The payload
 * test writes known values, compares the file character by character with Stored, then reads a
 * variant of it through a new SaveFiles. A reflection scan guards against payload classes that
 * lack compiled metadata. The settings tests write levels/arena.json into a temporary folder and
 * check accepted fields, defaults and error messages.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

/// <summary>The game's stored payloads and arena settings are described by compiled metadata; the
/// files must stay exactly what the reflection-described versions wrote and read.</summary>
public class StoredFormatTests
{
    const string Stored =
        """{"version":1,"entries":{"HC":{"CurrentLevelNumber":13},"settings":{"PlayHaptic":false,"PlaySound":true},"palette":{"WorldToPayloadConfigDict":{"0":{"CurrentPaletteIndex":2,"AppliedPaletteCount":5},"1":{"CurrentPaletteIndex":0,"AppliedPaletteCount":1}}},"name":"Zo\u00EB","upgrade":{"CurrentLevel":4}}}""";

    [Fact]
    public void Payloads_write_and_read_the_established_file()
    {
        using var t = new TestRuntime();
        // Registered before the first Save, so that the payloads below can be written from the
        // compiled metadata.
        SaveFile.AddTypeInfo(GameJsonTypes.Default);
        var file = t.Runtime.SaveFiles.Open("format.es3");
        file.Save("HC", new HCController.Payload { CurrentLevelNumber = 13 });
        // PlaySound is left alone: the true in Stored comes from the payload's default.
        file.Save("settings", new SettingsManager.Payload { PlayHaptic = false });
        var palette = new PaletteManager.Payload();
        palette.WorldToPayloadConfigDict[PaletteManager.PaletteWorld.SET_1] = new PaletteManager.WorldToPayloadConfig { CurrentPaletteIndex = 2, AppliedPaletteCount = 5 };
        // This entry is looked up, not created, so a new palette payload must already contain
        // SET_2.
        palette.WorldToPayloadConfigDict[PaletteManager.PaletteWorld.SET_2].AppliedPaletteCount = 1;
        file.Save("palette", palette);
        file.Save("name", "Zo\u00eb");
        file.Save("upgrade", new UpgradeManager.Payload { CurrentLevel = 4 });
        file.Commit();
        Assert.Equal(Stored, File.ReadAllText(file.FilePath));

        // An older file, with enumeration keys by name, reads the same values back.
        File.WriteAllText(file.FilePath, Stored.Replace("\"0\":", "\"SET_1\":"));
        // A new SaveFiles must read the altered text from disk, whereas the open file object still
        // has the saved values.
        var back = new SaveFiles(t.DataPath).Open("format.es3");
        Assert.Equal(13, back.Load("HC", new HCController.Payload()).CurrentLevelNumber);
        var settings = back.Load("settings", new SettingsManager.Payload());
        Assert.False(settings.PlayHaptic);
        Assert.True(settings.PlaySound);
        var world = back.Load("palette", new PaletteManager.Payload()).WorldToPayloadConfigDict;
        Assert.Equal((2, 5), (world[PaletteManager.PaletteWorld.SET_1].CurrentPaletteIndex, world[PaletteManager.PaletteWorld.SET_1].AppliedPaletteCount));
        Assert.Equal(1, world[PaletteManager.PaletteWorld.SET_2].AppliedPaletteCount);
        Assert.Equal("Zo\u00eb", back.Load("name", ""));
        Assert.Equal(4, back.Load("upgrade", new UpgradeManager.Payload()).CurrentLevel);
    }

    /// <summary>A natively compiled build cannot describe by reflection a type that holds
    /// enumerations or dictionaries of value types: each payload the game stores needs compiled metadata.</summary>
    [Fact]
    public void Every_stored_payload_has_compiled_metadata()
    {
        // Finds payloads by the class name "Payload" alone, so a stored class with another name
        // escapes this check. GetTypeInfo returns null for a type the metadata does not cover.
        var missing = typeof(GameJsonTypes).Assembly.GetTypes()
            .Where(t => t.Name == "Payload" && t.IsClass && GameJsonTypes.Default.GetTypeInfo(t) == null)
            .Select(t => t.FullName).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Arena_settings_read_every_authored_field()
    {
        string dir = ArenaFolder(out var t);
        // The runtime comes out of ArenaFolder and is disposed here, so the folder must be used
        // inside this block.
        using (t)
        {
            // Besides the comment and the trailing comma, three rules are tested: names are
            // case-sensitive, so "offset": 9 leaves Offset at 0.75; unknown fields are skipped,
            // even nested ones; and of two equal names the last wins, giving AIStackCapacity 7,
            // not 6.
            Write(dir, """
                {
                  // designers' notes are allowed
                  "Offset": 0.75, "VoxelSize": 0.4, "ArenaPosition": [1, 0.28, -2], "ArenaRotation": [0, 90, 0],
                  "PercentRequiredForCompletion": 55, "AIStackCapacity": 6, "StationClearance": 3.5, "MaxPictureSize": 64,
                  "offset": 9, "Unknown": { "x": 1 }, "AIStackCapacity": 7,
                }
                """);
            var s = ArenaSettings.Load(dir);
            Assert.Equal((0.75f, 0.4f, 55, 7, 3.5f, 64), (s.Offset, s.VoxelSize, s.PercentRequiredForCompletion, s.AIStackCapacity, s.StationClearance, s.MaxPictureSize));
            Assert.Equal(new System.Numerics.Vector3(1f, 0.28f, -2f), s.Position);
            Assert.Equal(new System.Numerics.Vector3(0f, 90f, 0f), s.Rotation);

            // With one field present, the others fall back to defaults: Offset 0.5, completion 60
            // and stack capacity 8. Nothing carries over from the earlier load.
            Write(dir, """{ "VoxelSize": 0.3 }""");
            s = ArenaSettings.Load(dir);
            Assert.Equal((0.5f, 0.3f, 60, 8), (s.Offset, s.VoxelSize, s.PercentRequiredForCompletion, s.AIStackCapacity));
        }
    }

    /// <summary>
    /// The cases cover a wrong type, a fraction for an integer, bad elements in a vector and a
    /// number one above the int maximum of 2147483647. The last two have no field to blame: an
    /// array at the root must be answered with the word "object", and text cut short with at least
    /// the file name.
    /// </summary>
    [Theory]
    [InlineData("""{ "Offset": "wide" }""", "Offset")]
    [InlineData("""{ "AIStackCapacity": 2.5 }""", "AIStackCapacity")]
    [InlineData("""{ "ArenaPosition": [1, "x", 0] }""", "ArenaPosition")]
    [InlineData("""{ "ArenaRotation": 3 }""", "ArenaRotation")]
    [InlineData("""{ "MaxPictureSize": 2147483648 }""", "MaxPictureSize")]
    [InlineData("""{ "ArenaPosition": [1, null, 0] }""", "ArenaPosition")]
    [InlineData("""[1, 2]""", "object")]
    [InlineData("""{ "Offset": 1 """, "levels/arena.json")]
    public void Broken_arena_settings_name_the_file_and_the_field(string text, string named)
    {
        string dir = ArenaFolder(out var t);
        using (t)
        {
            Write(dir, text);
            var e = Assert.Throws<InvalidDataException>(() => ArenaSettings.Load(dir));
            Assert.StartsWith("Arena settings 'levels/arena.json' are not valid: ", e.Message);
            Assert.Contains(named, e.Message);
        }
    }

    /// <summary>
    /// Creates the runtime together with the folder; the caller owns it and must dispose it. The
    /// levels folder has to exist because Write does not create it.
    /// </summary>
    static string ArenaFolder(out TestRuntime t)
    {
        t = new TestRuntime();
        string dir = Path.Combine(t.DataPath, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        return dir;
    }

    static void Write(string dir, string text) => File.WriteAllText(Path.Combine(dir, ArenaSettings.FILE), text);
}
