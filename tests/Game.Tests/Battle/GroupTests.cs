/*
 * Drives voxel conversions directly, without bullets, and checks how groups keep their voxels,
 * their shares and the end of the match. Each test builds a ten-voxel picture through
 * BattleFixture, where group 0 is the player and the others are rivals. ConvertVoxel moves a voxel
 * between groups, and the gain it causes can end the match through GameManager. The goal passed to
 * the fixture decides whether that happens during the test.
 */
using PaintArena.Engine;
using static PaintArena.Game.Tests.Battle.BattleFixture;

namespace PaintArena.Game.Tests.Battle;

public class GroupTests
{
    // Ten voxels: four blue (player), six red (rival).
    static readonly string[] s_FourSix = { "rrrrr", "bbbbr" };

    [Fact]
    public void Only_the_players_group_recomputes_its_share_when_it_loses_a_voxel()
    {
        // A goal of 90 keeps the match running, since neither side gets past 70% here.
        using var f = new BattleFixture(goal: 90);
        f.Build(Picture(s_FourSix));
        VoxelGroup player = f.Group(0), rival = f.Group(1);

        player.ActiveVoxels.First.ConvertVoxel(1, Red, rival);
        // The player drops from 4 to 3 of 10 voxels and the rival rises from 6 to 7, so both
        // shares are fresh after this conversion.
        Assert.Equal(30f, player.PercentComplete, 3);
        Assert.Equal(70f, rival.PercentComplete, 3);

        rival.ActiveVoxels.First.ConvertVoxel(0, Blue, player);
        Assert.Equal(40f, player.PercentComplete, 3);
        // The rival really holds 6 of 10 again, but its share still reads 70. Code that needs a
        // rival's true share after a loss has to count its voxels.
        Assert.Equal(70f, rival.PercentComplete, 3); // a loss leaves the rival's share as last computed
    }

    [Fact]
    public void A_conversion_moves_the_voxel_to_the_end_of_the_new_group_with_its_colour_and_owner()
    {
        using var f = new BattleFixture(goal: 90);
        f.Build(Picture(s_FourSix));
        VoxelGroup player = f.Group(0), rival = f.Group(1);
        var voxel = rival.ActiveVoxels.First;

        voxel.ConvertVoxel(0, Blue, player);
        Assert.Same(voxel, player.ActiveVoxels.Last);
        Assert.False(rival.ActiveVoxels.Contains(voxel));
        Assert.Same(player, voxel.AssignedVoxelHolder);
        Assert.Equal(0, voxel.VoxelUniqueID);
        Assert.True(voxel.VoxelColor.SameAs(Blue) && voxel.ShownColor.SameAs(Blue));
        Assert.Equal(new[] { 5, 5 }, new[] { player.ActiveVoxels.Count, rival.ActiveVoxels.Count });
    }

    /// <summary>
    /// Gaining one voxel takes the player from 4 to 5 of 10, or 50%. That misses a goal of 60,
    /// meets 50 exactly and passes 40, so the comparison with the goal must include equality.
    /// </summary>
    public static TheoryData<string, int, int, bool> Endings => new()
    {
        // goal, voxels the player gains, whether the match has ended
        { "one short of the goal", 60, 1, false },
        { "exactly at the goal", 50, 1, true },
        { "above the goal", 40, 1, true },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_match_ends_on_a_gain_that_reaches_the_goal(string name, int goal, int gains, bool ended)
    {
        using var f = new BattleFixture(goal);
        f.Build(Picture(s_FourSix));
        int? winner = null;
        Action<int> listen = id => winner = id;
        // The event is static and outlives the fixture, so the listener is removed in a finally
        // block. Left attached, it would still be called by matches in later tests.
        GameManager.OnLevelCompleteEvent += listen;
        try
        {
            for (int i = 0; i < gains; i++) f.Group(1).ActiveVoxels.First.ConvertVoxel(0, Blue, f.Group(0));
        }
        finally { GameManager.OnLevelCompleteEvent -= listen; }
        Assert.True(ended == f.Manager.HasEnded, name);
        // A null winner means the event never fired, which differs from 0, the player's group.
        Assert.Equal(ended ? 0 : null, winner);
        Assert.Equal(!ended, f.Manager.IsPlaying);
    }

    /// <summary>
    /// The picture gives blue 4, red 1 and yellow 5 voxels. After red takes four yellow ones, a
    /// single yellow voxel is left; taking it brings the player to 5 of 10, which would also meet
    /// the goal. Only the first group to get there may be reported.
    /// </summary>
    [Fact]
    public void A_rival_reaching_the_goal_ends_the_match_as_a_loss_and_later_completions_change_nothing()
    {
        using var f = new BattleFixture(goal: 50);
        f.Build(Picture("yyyyy", "bbbbr"));
        var winners = new List<int>();
        Action<int> listen = winners.Add;
        GameManager.OnLevelCompleteEvent += listen;
        using var log = Log.Capture();
        try
        {
            // Red (rival 1) takes four yellow voxels: 5 of 10 is the goal.
            for (int i = 0; i < 4; i++) f.Group(2).ActiveVoxels.First.ConvertVoxel(1, Red, f.Group(1));
            // Then the player grabs everything it can: no second ending.
            while (f.Group(2).ActiveVoxels.Count > 0) f.Group(2).ActiveVoxels.First.ConvertVoxel(0, Blue, f.Group(0));
        }
        finally { GameManager.OnLevelCompleteEvent -= listen; }
        Assert.Equal(new[] { 1 }, winners);
        Assert.Single(log.Lines, l => l == "Game Over");
        Assert.DoesNotContain("Level Complete", log.Lines);
    }

    [Fact]
    public void An_emptied_group_stays_and_the_arena_total_does_not_change()
    {
        using var f = new BattleFixture(goal: 100);
        f.Build(Picture("rrrrr", "bbbbr"));
        var rival = f.Group(1);
        while (rival.ActiveVoxels.Count > 0) rival.ActiveVoxels.First.ConvertVoxel(0, Blue, f.Group(0));
        Assert.True(rival != null && rival.gameObject.activeInHierarchy);
        Assert.Empty(rival.ActiveVoxels);
        Assert.Equal(10, rival.TotalVoxelsInArena);
        Assert.Equal(100f, f.Group(0).PercentComplete, 3);
    }

    [Fact]
    public void A_voxel_converted_twice_within_half_a_second_ends_at_rest_height()
    {
        using var f = new BattleFixture(goal: 100);
        f.Build(Picture(s_FourSix));
        var voxel = f.Group(1).ActiveVoxels.First;
        float rest = voxel.transform.position.Y;

        voxel.ConvertVoxel(0, Blue, f.Group(0));
        f.Test.Step(6); // 0.1 s: at the top of the hop
        Assert.True(voxel.transform.position.Y > rest + 1f);
        // The second conversion starts while the voxel is more than one unit above its rest
        // height. A hop that took its starting height as the place to land would leave the voxel
        // hanging in the air.
        voxel.ConvertVoxel(1, Red, f.Group(1));
        f.Test.Step(9);
        Assert.True(voxel.transform.position.Y > rest);
        // By now 49 frames, about 0.8 s, have passed since the second conversion, so both hops
        // must be over.
        f.Test.Step(40);
        Assert.Equal(rest, voxel.transform.position.Y, 4);
    }
}
