/*
 * Checks that a picture imported from a file, and levels a player puts in the data folder, become
 * playable levels. The first test imports a sample, builds its arena through a BattleFixture and
 * compares voxels and groups with the quantized picture. The other two write level files below a
 * TestRuntime's data path, load them with the log captured, and judge the outcome by the level
 * list or the warnings. The level files must be on disk before the load call, and the warnings are
 * copied out before the capture is disposed.
 */
using PaintArena.Engine;
using PaintArena.Game.Content;
using PaintArena.Game.Pictures;
using PaintArena.Game.Tests.Battle;

namespace PaintArena.Game.Tests.Pictures;

public class PictureLevelTests
{
    static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    [Theory]
    [InlineData("sunset.jpg", 40, 3)]
    [InlineData("logo.png", 40, 3)]
    [InlineData("sunset.jpg", 96, 5)]
    public void An_imported_picture_builds_an_arena_of_its_opaque_pixels_with_room_for_every_station(string sample, int size, int colors)
    {
        var settings = ArenaSettings.Load(Assets);
        var level = PictureImport.FromFile(Path.Combine(Assets, "samples", sample), new PictureOptions { Size = size, Colors = colors }, settings, PictureImport.PaletteGrounds(Assets));
        var q = level.Picture;
        // Size fixes the longer side exactly, whichever of width and height that is; the shorter
        // one follows from the picture.
        Assert.Equal(size, Math.Max(q.Width, q.Height));
        Assert.Equal(q.Teams.Count, level.Setup.ColorConfigs.Length);
        // Colors is an upper limit, not a promise: a picture may end with fewer teams, but a match
        // needs at least two.
        Assert.InRange(q.Teams.Count, 2, colors);

        using var fixture = new BattleFixture(offset: settings.Offset);
        fixture.Manager.InitialiseLevel(level.LevelPicture, level.Setup);
        // The arena is read after one step, so the voxels, groups and LevelProblem examined below
        // are those of a running level.
        fixture.Test.Step();
        var creator = fixture.Creator;
        Assert.Null(fixture.Manager.LevelProblem);
        // One voxel stands for each opaque pixel. Pixels with alpha 0 are holes and must not
        // produce any.
        Assert.Equal(q.Pixels.Count(p => p.a > 0f), creator.CreatedVoxels.Count);
        Assert.Equal(q.Opaque, creator.CreatedVoxels.Count);
        // This compares sequences, so group i must have the colour of team i; the same colours in
        // another order would fail.
        Assert.Equal(q.Teams, creator.CreatedGroups.Select(g => g.ActiveColor));

        // The level validator's check of station room.
        var stations = creator.CreatedGroups.Select(g => VoxelGroup.StationPose(g.transform.position).Position).ToList();
        var voxels = creator.CreatedVoxels.Select(v => v.transform.position).ToList();
        // Half a voxel is the distance from a voxel's centre to its face, needed because the
        // positions passed in are centres.
        Assert.Empty(LevelCheck.StationProblems(stations, voxels, settings.StationClearance, settings.VoxelSize * 0.5f));
    }

    [Fact]
    public void The_players_own_levels_follow_the_shipped_ones_and_a_broken_one_is_skipped()
    {
        using var t = new TestRuntime();
        string levels = UserLevels.Folder(t.DataPath);
        Directory.CreateDirectory(levels);
        // The copies lie in the levels folder, while the JSON below names them as
        // "levels/Mine.png": paths in a player's level start from the data folder, one step above.
        File.Copy(Path.Combine(Assets, "levels/Level01.png"), Path.Combine(levels, "Mine.png"));
        File.Copy(Path.Combine(Assets, "levels/Level01.colors.json"), Path.Combine(levels, "Mine.colors.json"));
        File.WriteAllText(Path.Combine(levels, "Mine.json"),
            """{ "Name": "Mine", "LevelImage": "levels/Mine.png", "ColorSetup": "levels/Mine.colors.json", "LevelObjectConfigurations": [] }""");
        // Two different failures: Broken.json cannot be parsed, whereas Blank.json is valid JSON
        // whose image does not exist. Neither may stop Mine.json from loading.
        File.WriteAllText(Path.Combine(levels, "Broken.json"), "{ not json");
        File.WriteAllText(Path.Combine(levels, "Blank.json"),
            """{ "Name": "Blank", "LevelImage": "levels/Missing.png", "ColorSetup": "levels/Mine.colors.json", "LevelObjectConfigurations": [] }""");

        ControllerDefinition def;
        List<string> warnings;
        using (var log = Log.Capture())
        {
            // No path is passed, so this call has to find the data folder of the TestRuntime
            // created above.
            def = ControllerDefinition.Load();
            warnings = log.Warnings.ToList();
        }

        // Three level files were written and one is usable, hence shipped + 1. It must come last,
        // so the shipped levels keep their indices.
        Assert.Equal(def.ShippedLevelCount + 1, def.LevelConfigs.Count);
        Assert.Equal("Mine", def.LevelConfigs[^1].name);
        Assert.Contains(warnings, w => w.Contains("Broken.json") && w.Contains("skipped"));
        Assert.Contains(warnings, w => w.Contains("Blank.json") && w.Contains("file not found"));

        // Without a data folder of its own, the list is the shipped one.
        Assert.Equal(def.ShippedLevelCount, ControllerDefinition.Load(null, Path.Combine(t.DataPath, "elsewhere")).LevelConfigs.Count);
    }

    [Fact]
    public void A_players_level_refused_for_its_path_names_the_data_folder()
    {
        using var t = new TestRuntime();
        string levels = UserLevels.Folder(t.DataPath);
        Directory.CreateDirectory(levels);
        // The random name keeps parallel or repeated runs from colliding in the shared temp
        // folder.
        string outside = Path.Combine(Path.GetTempPath(), $"paintarena-outside-{Guid.NewGuid():N}.png");
        File.Copy(Path.Combine(Assets, "levels/Level01.png"), outside);
        try
        {
            // The link's own path is inside the data folder and only its target is outside, so
            // comparing path text alone would let it through.
            File.CreateSymbolicLink(Path.Combine(levels, "Link.png"), outside);
            // Three ways out of the folder: climbing with "..", an absolute path, and a link. Each
            // must be refused although the picture behind the last two exists.
            var cases = new[] { ("Climb", "../../Level01.png"), ("Rooted", outside), ("Linked", "levels/Link.png") };
            foreach (var (name, image) in cases)
                File.WriteAllText(Path.Combine(levels, name + ".json"),
                    $$"""{ "Name": "{{name}}", "LevelImage": "{{image}}", "LevelObjectConfigurations": [] }""");

            List<string> warnings;
            using (var log = Log.Capture())
            {
                UserLevels.Load(t.DataPath, new Halvo.Tech.GameConfig());
                warnings = log.Warnings.ToList();
            }
            foreach (var (name, _) in cases)
            {
                // Exactly one warning per level file, so a refusal is neither silent nor reported
                // twice.
                string warning = Assert.Single(warnings, w => w.Contains(name + ".json"));
                Assert.Contains("LevelImage", warning);
                Assert.Contains("data folder", warning);
                // The player can change the data folder but not the shipped assets, so the message
                // must not send them there.
                Assert.DoesNotContain("assets", warning);
            }
        }
        finally { File.Delete(outside); }
    }
}
