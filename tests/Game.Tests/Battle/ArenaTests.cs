/*
 * Checks how a picture becomes an arena: one voxel per pixel that is not fully transparent,
 * grouped by colour, with positions, ids and totals that agree. Tests make a BattleFixture,
 * optionally move the arena, and call Build, which creates the voxels and steps one frame;
 * afterwards they read CreatedVoxels and CreatedGroups. The arena position must be set before
 * Build. The station test needs no fixture, because the pose is computed by a static method.
 */
using System.Numerics;
using PaintArena.Engine;
using static PaintArena.Game.Tests.Battle.BattleFixture;

namespace PaintArena.Game.Tests.Battle;

public class ArenaTests
{
    /// <summary>
    /// Compares by distance, since positions come from float arithmetic and need not match exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Voxels_keep_their_grid_cells_around_holes_and_the_arena_is_centred_on_its_position()
    {
        using var f = new BattleFixture();
        f.Creator.m_ArenaPosition = new Vector3(3f, 0f, -2f);
        f.Build(Picture(
            "b.b",
            "bbb"));
        var v = f.Creator.CreatedVoxels;
        Assert.Equal(5, v.Count);
        // Pixel order: bottom row (0,0) (1,0) (2,0), then the top row's (0,1) and (2,1); the hole at (1,1) is skipped.
        var first = v[0].transform.position;
        Near(new Vector3(2f, 0f, 0f), v[2].transform.position - first);
        Near(new Vector3(0f, 0f, 1f), v[3].transform.position - first);
        Near(new Vector3(2f, 0f, 1f), v[4].transform.position - first);
        // The centre is the mean of the voxels, not the middle of the picture's bounds. Two of
        // five voxels lie in the upper row, so the mean is 0.4 rows up, where the bounds would
        // give 0.5.
        var mean = v.Aggregate(Vector3.Zero, (s, x) => s + x.transform.position) / v.Count;
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, -2f), mean) < 1e-4f);
    }

    /// <summary>
    /// Pixels run row by row from the bottom left, so index 4 at width 3 is column 4 % 3 = 1 and
    /// row 4 / 3 = 1.
    /// </summary>
    [Fact]
    public void Pixel_four_of_a_three_by_two_picture_lies_one_across_and_one_along()
    {
        using var f = new BattleFixture(offset: 1f);
        f.Build(Picture("bbb", "bbb"));
        var v = f.Creator.CreatedVoxels;
        Near(new Vector3(1f, 0f, 1f), v[4].transform.position - v[0].transform.position);
    }

    public static TheoryData<string, string[], int> ColourCases => new()
    {
        // The first opaque pixel from the bottom-left, row by row, is the player's, whatever its count.
        { "first pixel from the bottom-left is the player's", new[] { "rrrr", "rrrr", ".brr" }, 2 },
        { "a single colour has no rival", new[] { "bb", "bb" }, 1 },
    };

    /// <summary>
    /// Group 0 is expected to be blue, so blue must come first from the bottom left in a new case.
    /// In the first case a lone blue voxel precedes ten red ones and still becomes the player's.
    /// </summary>
    [Theory]
    [MemberData(nameof(ColourCases))]
    public void Groups_follow_the_colours_in_order_of_first_occurrence(string name, string[] rows, int groups)
    {
        using var f = new BattleFixture();
        f.Build(Picture(rows));
        Assert.Equal(groups, f.Creator.CreatedGroups.Count);
        Assert.True(f.Group(0).ActiveColor.SameAs(Blue), name);
        Assert.Equal(0, f.Group(0).UniqueID);
        Assert.Same(f.Group(0), f.Creator.PlayerVoxelGroup);
        for (int i = 0; i < groups; i++)
        {
            Assert.Equal(i, f.Group(i).UniqueID);
            Assert.All(f.Group(i).ActiveVoxels, x => Assert.Equal(i, x.VoxelUniqueID));
            // Each group holds the total of the whole arena, not its own count.
            Assert.Equal(f.Creator.CreatedVoxels.Count, f.Group(i).TotalVoxelsInArena);
        }
        // The group sizes add up to the voxel count, so no voxel is left out or counted twice.
        Assert.Equal(f.Creator.CreatedVoxels.Count, f.Creator.CreatedGroups.Sum(g => g.ActiveVoxels.Count));
    }

    /// <summary>
    /// Colours are matched exactly, alpha included. Of four nearly equal pixels, the one with alpha
    /// 0 makes no voxel and the other three make a group each.
    /// </summary>
    [Fact]
    public void Alpha_just_above_zero_and_one_step_of_a_channel_make_colours_of_their_own()
    {
        using var f = new BattleFixture();
        var c = Color.FromBytes(100, 100, 100);
        var pixels = new[]
        {
            c, Color.FromBytes(101, 100, 100), new Color(c.r, c.g, c.b, 1f / 255f), new Color(c.r, c.g, c.b, 0f),
        };
        f.Build(LevelPicture.FromPixels(4, 1, pixels));
        Assert.Equal(3, f.Creator.CreatedVoxels.Count);
        Assert.Equal(3, f.Creator.CreatedGroups.Count);
        Assert.Equal(1f / 255f, f.Group(2).ActiveColor.a);
        Assert.Equal(3, f.Creator.GetGoalColorsList.Count);
    }

    [Fact]
    public void A_picture_without_an_opaque_pixel_builds_nothing()
    {
        using var f = new BattleFixture();
        f.Build(Picture("..", ".."));
        Assert.Empty(f.Creator.CreatedVoxels);
        Assert.Empty(f.Creator.CreatedGroups);
        // Searches the scene as well as the creator's lists, so a group object left behind would
        // be noticed.
        Assert.Empty(EngineObject.FindObjectsOfType<VoxelGroup>());
    }

    [Fact]
    public void Voxels_record_their_rest_height_and_show_their_colour_on_the_first_frame()
    {
        using var f = new BattleFixture();
        f.Creator.m_ArenaPosition = new Vector3(0f, 2f, 0f);
        f.Build(Picture("br"));
        foreach (var v in f.Creator.CreatedVoxels)
        {
            Assert.Equal(2f, v.RestHeight, 4);
            Assert.True(v.VoxelRenderer.color.SameAs(v.VoxelColor), "the colour shows through the renderer's override");
            // Voxels of different colours share one material, so the colour has to come from an
            // override on the renderer and not from a material per colour.
            Assert.Same(f.Creator.CreatedVoxels[0].VoxelRenderer.sharedMaterial, v.VoxelRenderer.sharedMaterial);
            Assert.Equal(6, v.gameObject.layer);
        }
    }

    /// <summary>
    /// The input lies 5 from the middle (3, 4), so the station stands at 15 in the same direction.
    /// Its forward axis, +Z turned by the rotation, is the reverse of (0.6, 0.8) and has no
    /// vertical part.
    /// </summary>
    [Fact]
    public void Stations_stand_ten_units_outside_their_group_facing_the_middle()
    {
        var (position, rotation) = VoxelGroup.StationPose(new Vector3(3f, 0.4f, 4f));
        Assert.Equal(1.12f, position.Y, 4);
        Assert.Equal(5f + 10f, new Vector2(position.X, position.Z).Length(), 3);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.True(Vector3.Distance(new Vector3(-0.6f, 0f, -0.8f), forward) < 1e-4f);
    }
}
