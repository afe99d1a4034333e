/*
 * Covers the data a level is made of: pictures, colour setups, the checks run before building, and
 * the objects a level configuration places. Most tests call LevelPicture, ColorSetupSO or
 * LevelCheck directly and look for the file or field name in the message. The last class boots the
 * whole game on level 3 instead and inspects the resulting scene and its walkable area.
 */
using PaintArena.Engine;
using PaintArena.Game.Content;
using PaintArena.Game.Tests.Upgrades;
using static PaintArena.Game.Tests.Battle.BattleFixture;

namespace PaintArena.Game.Tests.Battle;

public class LevelContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own folder
    /// and parallel runs cannot collide. The constructor creates it and Dispose removes it; an
    /// IOException during removal is swallowed so that it cannot fail a test.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "paintarena-level-tests", Guid.NewGuid().ToString("N"));

    public LevelContentTests() => Directory.CreateDirectory(m_Dir);
    public void Dispose() { try { Directory.Delete(m_Dir, true); } catch (IOException) { } }

    static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void A_shipped_picture_decodes_bottom_row_first()
    {
        // Level 1 is a heart: its bottom row holds only the tip, its top row the two lobes.
        var heart = LevelPicture.FromFile(Path.Combine(Assets, "levels/Level01.png"), "levels/Level01.png");
        var px = heart.GetPixels();
        int w = heart.width, h = heart.height;
        // Pixels lie row by row, so row * w + c finds column c of a row, and row 0 is the bottom
        // one. Were the picture decoded top row first, the lobes would turn up in rows[0] and the
        // test would fail.
        int Opaque(int row) => Enumerable.Range(0, w).Count(c => px[row * w + c].a > 0f);
        Assert.Equal((16, 16), (w, h));
        var rows = Enumerable.Range(0, h).Where(r => Opaque(r) > 0).ToList();
        Assert.True(Opaque(rows[0]) <= 2, $"the lowest row holds the tip, not {Opaque(rows[0])} pixels");
        Assert.True(Opaque(rows[^1]) >= 4, "the highest row holds the lobes");
        var first = px.First(c => c.a > 0f);
        // The first opaque pixel, counted from the bottom left, must be the player's colour.
        Assert.True(first.SameAs(Color.FromBytes(0x2F, 0x8C, 0xFF)), "the player's blue comes first");
    }

    [Fact]
    public void A_broken_picture_is_reported_with_its_file_name_when_first_used()
    {
        string path = Path.Combine(m_Dir, "Broken.png");
        File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        // FromFile does not fail, even for a bad or missing file. The error appears on first use:
        // TryLoad returns false and hands it out, while GetPixels throws it. The second argument
        // is the name used in messages, separate from the path on disk.
        var broken = LevelPicture.FromFile(path, "levels/Broken.png");
        Assert.False(broken.TryLoad(out var failure));
        Assert.Contains("levels/Broken.png", failure.Message);
        var missing = LevelPicture.FromFile(Path.Combine(m_Dir, "None.png"), "levels/None.png");
        var e = Assert.Throws<LevelPictureException>(() => missing.GetPixels());
        Assert.Equal("Level picture 'levels/None.png' cannot be used: file not found", e.Message);
    }

    /// <summary>
    /// The cases fail at successive depths: the JSON text, the type of the list, a field missing
    /// from an entry, and a field whose value cannot be read. For an entry, the message gives its
    /// index too, as in ColorConfigs[0].
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("{\"ColorConfigs\": 3}", "field ColorConfigs")]
    [InlineData("{\"ColorConfigs\": [{\"HumanColor\": \"#FF0000\"}]}", "field ColorConfigs[0].BulletColor")]
    [InlineData("{\"ColorConfigs\": [{\"HumanColor\": \"red\", \"BulletColor\": \"#FF0000\"}]}", "'red' is not a colour")]
    public void A_bad_colour_setup_names_the_file_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => ColorSetupSO.Parse(json, "levels/X.colors.json"));
        Assert.Contains("levels/X.colors.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_colour_setup_reads_back_what_it_wrote()
    {
        var setup = new ColorSetupSO { ColorConfigs = new[] { new ColorSetupSO.ColorConfig { HumanColor = Blue, BulletColor = Red.WithAlpha(0.5f) } } };
        var back = ColorSetupSO.Parse(setup.ToJson(), "x");
        Assert.True(back.ColorConfigs[0].HumanColor.SameAs(Blue));
        // Alpha is stored in 8 bits, so 0.5 does not survive exactly: 0.5 * 255 = 127.5 is written
        // as 128 and reads back as about 0.502.
        Assert.Equal(128f / 255f, back.ColorConfigs[0].BulletColor.a, 4);
    }

    [Fact]
    public void Build_problems_name_too_many_colours_too_large_and_empty_pictures()
    {
        Assert.Empty(LevelCheck.BuildProblems(Picture("br"), Setup(2)));
        Assert.Contains(LevelCheck.BuildProblems(Picture("bry"), Setup(2)), p => p.Contains("has 3 colours but colour setup") && p.Contains("2 entries"));
        Assert.Contains(LevelCheck.BuildProblems(Picture(".."), Setup(2)), p => p.Contains("no opaque pixel"));
        // One colour and a setup with one entry rule out a colour problem, so the width of 129
        // alone must trigger the report.
        var big = LevelPicture.FromPixels(129, 1, Enumerable.Repeat(Blue, 129).ToArray(), "big.png");
        Assert.Contains(LevelCheck.BuildProblems(big, Setup(1)), p => p.Contains("'big.png' is 129 x 1"));
    }

    [Fact]
    public void Stations_too_close_to_the_arena_or_to_each_other_are_reported()
    {
        var voxels = new[] { new System.Numerics.Vector3(0, 0, 0) };
        Assert.Empty(LevelCheck.StationProblems(new[] { new System.Numerics.Vector3(5, 1, 0), new System.Numerics.Vector3(-5, 1, 0) }, voxels, 2f, 0.25f));
        // Both calls use the same voxel and the same last two arguments, so only the positions
        // matter. The accepted stations stand 5 units from the voxel and 10 apart; here station 0
        // is 2 units away and the pair only 3 apart. Group numbers in the messages are indexes
        // into the station array.
        var problems = LevelCheck.StationProblems(new[] { new System.Numerics.Vector3(2, 1, 0), new System.Numerics.Vector3(2, 1, 3) }, voxels, 2f, 0.25f);
        Assert.Contains(problems, p => p.StartsWith("station of group 0"));
        Assert.Contains(problems, p => p.StartsWith("stations of groups 0 and 1"));
    }
}

public class BattleLevelObjectTests
{
    [Fact]
    public void Level_3_places_its_bollards_through_the_level_configuration_and_the_walkable_area_goes_round_them()
    {
        using var t = new TestRuntime();
        using var log = Log.Capture();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = SceneContent.Battle, Level = 3 });
        t.Step(3);
        var pair = GameObject.Find("Level").transform.Find("BollardPair(Clone)") ?? GameObject.Find("Level").transform.GetChild(0);
        Assert.NotNull(pair.GetComponent<Halvo.Tech.HCLevelObject>());
        var bollards = Enumerable.Range(0, pair.childCount).Select(pair.GetChild).ToList();
        Assert.Equal(2, bollards.Count);
        // The positions are sorted first, so the test does not depend on the order of the
        // children.
        Assert.Equal(new[] { -3.2f, 3.2f }, bollards.Select(b => b.position.X).OrderBy(x => x), new FloatNear(1e-4f));
        Assert.All(bollards, b => Assert.Equal(-6.5f, b.position.Z, 4));

        // Beside a bollard there is ground to walk on; where it stands there is none.
        Assert.True(NavMesh.SamplePosition(new System.Numerics.Vector3(0f, 0f, -6.5f), out _, 0.3f));
        // No walkable point may lie within 0.3 of the bollard's centre, so the gap in the ground
        // must reach at least that far.
        Assert.False(NavMesh.SamplePosition(bollards[0].position, out _, 0.3f));
        Assert.Empty(log.Errors);
    }
}
