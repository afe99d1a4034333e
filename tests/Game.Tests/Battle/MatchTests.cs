/*
 * Follows a match from the first bar reading to the end screen, first in the bare arena of
 * BattleFixture and then in the scene built by ArtScene2Content. Conversions drive everything:
 * they update the shares, a share that reaches the goal ends the match, and the wave and the
 * delayed end screen follow as frames are stepped. Sixty steps make one second, so step counts
 * stand for the delays under test. Levels that cannot be built are checked both for what
 * GameManager reports and for what the player sees.
 */
using System.Numerics;
using PaintArena.Engine;
using PaintArena.Game.Content;
using static PaintArena.Game.Tests.Battle.BattleFixture;

namespace PaintArena.Game.Tests.Battle;

public class MatchTests
{
    /// <summary>
    /// The shown 50% is a starting value, not a measurement: the player really holds 4 of 15
    /// voxels, about 27%. It stays until the player's own group changes, when losing one voxel
    /// gives 3 of 15, or 20%.
    /// </summary>
    [Fact]
    public void The_bar_shows_an_even_split_until_the_players_group_first_recomputes_its_share()
    {
        using var f = new BattleFixture(goal: 90);
        f.Build(Picture("yyyyy", "rrrrr", "bbbbr")); // real split: player 4 of 15
        Assert.Equal((50f, "50%", "50%"), f.Bar);

        // Rival to rival: still untouched.
        f.Group(2).ActiveVoxels.First.ConvertVoxel(1, Red, f.Group(1));
        Assert.Equal((50f, "50%", "50%"), f.Bar);

        // The player losing a voxel moves the bar at once.
        f.Group(1).ActiveVoxels.First.ConvertVoxel(2, Yellow, f.Group(2));
        f.Group(0).ActiveVoxels.First.ConvertVoxel(1, Red, f.Group(1));
        Assert.Equal(20f, f.Bar.Value, 3);
        Assert.Equal(("20%", "80%"), (f.Bar.Player, f.Bar.Rivals));
    }

    /// <summary>
    /// The rivals' share is 100 minus the unrounded player share, and each side is then rounded by
    /// itself with halves going up. So 99.5 shows as 100% beside 1%, and 62.5 as 63% beside 38%;
    /// the two texts can add up to 101.
    /// </summary>
    [Theory]
    [InlineData(33.4f, "33%", "67%")]
    [InlineData(0.4f, "0%", "100%")]
    [InlineData(99.5f, "100%", "1%")]
    [InlineData(62.5f, "63%", "38%")]
    public void Shares_show_as_whole_percentages_with_the_rivals_as_the_complement(float player, string playerText, string rivalsText)
    {
        using var f = new BattleFixture();
        f.Manager.UpdateProgressBar(player);
        Assert.Equal((player, playerText, rivalsText), f.Bar);
    }

    [Fact]
    public void A_win_reports_once_starts_the_wave_and_asks_for_the_success_screen_five_seconds_later()
    {
        using var f = new BattleFixture(goal: 50);
        f.Build(Picture("rrrrr", "bbbbr"));
        using var log = Log.Capture();
        var player = f.Group(0);
        f.Group(1).ActiveVoxels.First.ConvertVoxel(0, Blue, player);
        Assert.True(f.Manager.HasEnded);
        Assert.True(f.Manager.m_LevelCompleteCam.activeSelf);
        Assert.True(f.Manager.m_RippleWaveController.FinalOutcomeColor.SameAs(Blue));
        // The log is filtered to the two possible endings, so this fails on a second report as
        // well as on a wrong one.
        Assert.Equal(new[] { "Level Complete" }, log.Lines.Where(l => l is "Level Complete" or "Game Over"));

        f.Test.Step(290); // 4.83 s
        Assert.Null(f.Manager.RequestedScreen);
        // This makes 302 frames, or 5.03 s, just past the five-second delay of 300 frames.
        f.Test.Step(12);
        Assert.Equal(Halvo.Tech.Bindings.GameCanvasScreenTypes.GameOverSuccessScreen, f.Manager.RequestedScreen);
    }

    [Fact]
    public void The_wave_paints_every_voxel_in_the_winners_colour_and_leaves_it_at_rest()
    {
        using var f = new BattleFixture(goal: 50);
        f.Build(Picture("rrrrr", "rrrrr", "bbbbb", "bbbbr"));
        // Blue goes from 9 to 10 of 20 voxels, exactly the goal. The voxel that ends the match is
        // still in its own hop when the wave starts, so it shows whether the two movements leave
        // it at the right height.
        f.Group(1).ActiveVoxels.First.ConvertVoxel(0, Blue, f.Group(0)); // mid-hop when the wave comes
        Assert.True(f.Manager.HasEnded);
        f.Test.Step(20);
        // A third of a second in, some voxel must be clearly raised; without this check, a wave
        // that only recoloured would pass.
        Assert.Contains(f.Creator.CreatedVoxels, v => v.transform.position.Y > v.RestHeight + 0.5f);
        f.Test.Step(300);
        Assert.All(f.Creator.CreatedVoxels, v =>
        {
            Assert.True(v.VoxelRenderer.color.SameAs(Blue));
            Assert.Equal(RippleWaveController.PAINTED_LAYER, v.gameObject.layer);
            Assert.Equal(v.RestHeight, v.transform.position.Y, 4);
        });
        // Ownership is untouched: the wave only paints.
        Assert.Equal(Red, f.Group(1).ActiveVoxels.First.VoxelColor);
    }

    [Fact]
    public void A_level_that_cannot_be_built_is_reported_with_its_file_and_builds_nothing()
    {
        using var f = new BattleFixture();
        using var log = Log.Capture();
        string reported = null;
        Action<string> listen = p => reported = p;
        // A static event again, so the listener has to come off even when the call throws.
        GameManager.OnLevelCannotBeBuilt += listen;
        try
        {
            var three = LevelPicture.FromPixels(3, 1, new[] { Blue, Red, Yellow }, "levels/Level07.png");
            // Three colours against two setup entries make the level unbuildable. InitialiseLevel
            // does not throw; it reports the problem through the event and the error log, and play
            // never starts.
            f.Manager.InitialiseLevel(three, Setup(2));
        }
        finally { GameManager.OnLevelCannotBeBuilt -= listen; }
        f.Test.Step();
        Assert.Contains("levels/Level07.png", reported);
        Assert.Contains(log.Errors, e => e.Contains("levels/Level07.png") && e.Contains("3 colours"));
        Assert.Empty(f.Creator.CreatedVoxels);
        Assert.False(f.Manager.IsPlaying);
    }
}

public class BattleSceneTests
{
    [Fact]
    public void A_broken_level_shows_its_reason_on_a_panel_with_a_way_on()
    {
        using var test = new TestRuntime();
        var manager = ArtScene2Content.Build();
        test.Step();
        // The path on disk and the display name differ on purpose, so the check below proves that
        // the panel shows the display name.
        var picture = LevelPicture.FromFile(Path.Combine(test.DataPath, "missing.png"), "levels/Level05.png");
        manager.InitialiseLevel(picture, BattleFixture.Setup(2));
        test.Step();
        var panel = EngineObject.FindObjectOfType<LevelProblemPanel>();
        Assert.True(panel.m_Panel.activeSelf);
        Assert.Contains("levels/Level05.png", panel.m_Message.text);
        Assert.Contains(EngineObject.FindObjectsOfType<Button>(), b => b.GetComponentInChildren<Text>()?.text == "Next level");
    }

    [Fact]
    public void The_scene_builds_level_one_with_its_bar_hidden_its_board_under_it_and_the_shooting_view_behind_the_station()
    {
        using var test = new TestRuntime();
        // Stations and player too, as start-up installs them (bare-arena tests clear the slots for themselves).
        PaintArena.Game.Tests.Play.PlayFixture.InstallBattleTemplates();
        CheckLevelOne(test);
    }

    /// <summary>
    /// Expects a running TestRuntime with the battle templates already installed, because the
    /// player's group must have a station by the time it is checked.
    /// </summary>
    static void CheckLevelOne(TestRuntime test)
    {
        var manager = ArtScene2Content.Build();
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        manager.InitialiseLevel(LevelPicture.FromFile(Path.Combine(assets, "levels/Level01.png"), "levels/Level01.png"),
            ColorSetupSO.Load(Path.Combine(assets, "levels/Level01.colors.json")));
        test.Step(2);
        Assert.Equal(2, manager.m_CanvasCreator.CreatedGroups.Count);
        Assert.False(manager.m_ProgressBar.gameObject.activeSelf);
        Assert.Equal("50%", manager.m_PlayerPercentText.text);
        Assert.False(EngineObject.FindObjectOfType<LevelProblemPanel>().m_Panel.activeSelf);

        var station = manager.m_CanvasCreator.PlayerVoxelGroup.Station;
        Assert.NotNull(station);
        var cam = manager.m_ShootingCam.transform;
        // Distances are measured on the ground from the origin, leaving height out, so the camera
        // must stand farther out than the station.
        Assert.True(new Vector2(cam.position.X, cam.position.Z).Length() > new Vector2(station.transform.position.X, station.transform.position.Z).Length());
        Assert.True(cam.position.Y > 5f);
        // The vector from the camera to the origin is -cam.position; a positive dot product means
        // the origin lies in front of the camera.
        Assert.True(Vector3.Dot(cam.forward, -cam.position) > 0f, "the shooting view looks toward the middle");

        var board = GameObject.Find("ArenaBase").transform;
        // The board is centred on its position, so each voxel centre must lie within half its
        // scale along X and Z.
        Assert.All(manager.m_CanvasCreator.CreatedVoxels, v =>
            Assert.True(MathF.Abs(v.transform.position.X - board.position.X) < board.localScale.X / 2
                && MathF.Abs(v.transform.position.Z - board.position.Z) < board.localScale.Z / 2));
    }

    [Fact]
    public void Without_a_screens_manager_the_scene_shows_its_own_end_panel_after_the_match()
    {
        using var test = new TestRuntime();
        var manager = ArtScene2Content.Build();
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        manager.InitialiseLevel(LevelPicture.FromFile(Path.Combine(assets, "levels/Level01.png"), "levels/Level01.png"),
            ColorSetupSO.Load(Path.Combine(assets, "levels/Level01.colors.json")));
        test.Step(2);
        var groups = manager.m_CanvasCreator.CreatedGroups;
        while (!manager.HasEnded) groups[1].ActiveVoxels.First.ConvertVoxel(0, groups[0].ActiveColor, groups[0]);
        var end = EngineObject.FindObjectOfType<MatchEndPanel>();
        test.Step(60);
        Assert.False(end.m_Panel.activeSelf);
        // The panel is still hidden after 1 s and must be up after 310 frames, about 5.2 s, in
        // line with the five-second delay before the success screen.
        test.Step(250);
        Assert.True(end.m_Panel.activeSelf);
        Assert.Equal("LEVEL COMPLETE!", end.m_Title.text);
        Assert.Equal("NEXT", end.m_ButtonLabel.text);
    }
}
