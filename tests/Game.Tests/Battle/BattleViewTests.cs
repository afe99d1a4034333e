/*
 * Checks what the player gets to see in a battle: the camera's framing, the score strip, the
 * station arrows, the field's edge and the end of a match. The nested Scene builds the real battle
 * scene at a given window size, and its properties look up the camera, rig and strip that the
 * tests measure. A test moves the player or converts voxels directly, steps the runtime until the
 * views have caught up, then compares world points projected into the viewport with the HUD's
 * screen rectangles. The number of steps matters, because the opening overview and the camera's
 * easing must be over before a play view is measured.
 */
using System.Numerics;
using PaintArena.Engine;
using PaintArena.Game.Content;
using static PaintArena.Game.Tests.Battle.BattleFixture;

namespace PaintArena.Game.Tests.Battle;

/// <summary>The battle's views and its score strip, on the real scene with stations and player.</summary>
public class BattleViewTests
{
    sealed class Scene : IDisposable
    {
        public readonly TestRuntime Test = new();
        public readonly GameManager Manager;
        public Camera Camera => Manager.MainCamera.GetComponent<Camera>();
        public BattleCameraRig Rig => EngineObject.FindObjectOfType<BattleCameraRig>();
        public ScoreStrip Strip => EngineObject.FindObjectOfType<ScoreStrip>();

        public Scene(LevelPicture picture, int width, int height)
        {
            // The templates and the window size are set before Build, so the scene is laid out for
            // this window from the start. The steps at the end let the new components run before a
            // test reads them.
            PaintArena.Game.Tests.Play.PlayFixture.InstallBattleTemplates();
            Screen.SetSize(width, height);
            Manager = ArtScene2Content.Build();
            Manager.InitialiseLevel(picture, Setup(5));
            Test.Step(3);
        }

        public static Scene Level(string file, int width, int height)
        {
            string assets = Path.Combine(AppContext.BaseDirectory, "assets");
            return new Scene(LevelPicture.FromFile(Path.Combine(assets, "levels", file), file), width, height);
        }

        public Vector3 Viewport(Vector3 world) => Camera.WorldToViewportPoint(world);

        /// <summary>The top edge of the view's free part: the bottom of the score strip.</summary>
        public float StripBottom => Strip.m_Strip.screenRect.yMin / Screen.height;

        public void Dispose() => Test.Dispose();
    }

    /// <summary>A square picture of <paramref name="size"/> pixels: the lower half the player's, the upper a rival's.</summary>
    static LevelPicture Square(int size)
    {
        // For size 16, rows 0 to 7 are 'r' and rows 8 to 15 are 'b'.
        var rows = new string[size];
        for (int r = 0; r < size; r++) rows[r] = new string(r < size / 2 ? 'r' : 'b', size);
        return Picture(rows);
    }

    static void AssertInView(Scene s, Vector3 world, string what)
    {
        // A positive Z means the point lies in front of the camera; without that check a point
        // behind it could still project into the 0 to 1 range. Only the given point is tested, not
        // the model around it.
        var v = s.Viewport(world);
        Assert.True(v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= s.StripBottom + 1e-3f,
            $"{what} at {world} is out of the free view: viewport {v}, strip from {s.StripBottom}");
    }

    [Theory]
    [InlineData("Level01.png", 540, 960)]
    [InlineData("Level05.png", 540, 960)]
    [InlineData("Level13.png", 540, 960)]
    [InlineData("Level01.png", 1280, 720)]
    [InlineData("Level13.png", 1280, 720)]
    [InlineData("Level05.png", 800, 600)]
    public void At_the_start_the_whole_board_and_the_own_station_are_in_view_below_the_hud(string level, int width, int height)
    {
        using var s = Scene.Level(level, width, height);
        s.Test.Step(30);
        var (min, max) = s.Rig.Region;
        foreach (var corner in new[] { min, max, new Vector3(min.X, 0f, max.Z), new Vector3(max.X, 0f, min.Z) })
            AssertInView(s, corner with { Y = 0f }, "region corner");
        AssertInView(s, s.Manager.m_CanvasCreator.PlayerVoxelGroup.Station.transform.position, "own station");
        // Square to the screen: the board's near edge is level.
        var a = s.Viewport(new Vector3(min.X, 0f, min.Z));
        var b = s.Viewport(new Vector3(max.X, 0f, min.Z));
        // Equal heights for the two near corners show that the camera is neither rolled nor turned
        // against the board.
        Assert.Equal(a.Y, b.Y, 3);
        // And the whole field, every station in it, fills the view's width or its free height.
        var (fieldMin, fieldMax) = s.Rig.Field;
        foreach (var g in s.Manager.m_CanvasCreator.CreatedGroups) AssertInView(s, g.Station.transform.position, "station " + g.UniqueID);
        float wide = s.Viewport(new Vector3(fieldMax.X, 0f, fieldMin.Z)).X - s.Viewport(new Vector3(fieldMin.X, 0f, fieldMin.Z)).X;
        float tall = s.Viewport(new Vector3(fieldMin.X, 0f, fieldMax.Z)).Y - s.Viewport(new Vector3(fieldMin.X, 0f, fieldMin.Z)).Y;
        // One direction is enough, since the field's shape rarely matches the window's and the
        // tighter side sets the distance. With the strip's bottom at 0.9, the field must span over
        // 0.8 of the width or over 0.63 of the height.
        Assert.True(wide > 0.8f || tall > 0.7f * s.StripBottom, $"the field fills too little of the view ({wide:0.00} wide, {tall:0.00} tall)");
    }

    [Theory]
    [InlineData(16, 540, 960)]
    [InlineData(128, 540, 960)]
    [InlineData(128, 1280, 720)]
    public void The_follow_view_keeps_the_player_in_view_wherever_it_walks(int size, int width, int height)
    {
        using var s = new Scene(Square(size), width, height);
        var player = s.Manager.IdleArcadePlayerController.transform;
        var (min, max) = s.Rig.Region;
        s.Test.Step(150); // past the opening overview
        foreach (var spot in new[] { min, max, (min + max) * 0.5f, new Vector3(min.X, 0f, max.Z) })
        {
            // The player is set down at the spot rather than walked there, so the steps that
            // follow are the camera's time to catch up.
            player.position = new Vector3(spot.X, 0.5f, spot.Z);
            s.Test.Step(120);
            AssertInView(s, player.position, "player");
        }
        // However big the board, a unit of ground near the player spans enough pixels to read a character.
        var here = s.Camera.WorldToScreenPoint(player.position);
        var beside = s.Camera.WorldToScreenPoint(player.position + Vector3.UnitX);
        // The smallest scale allowed: with the camera pulled back to fit a 128-pixel board, a unit
        // of ground could shrink below this.
        Assert.True(beside.X - here.X > 12f, $"a unit of ground is {beside.X - here.X:0.0} px");
    }

    [Fact]
    public void The_strip_has_one_segment_per_team_marks_the_goal_and_follows_the_leader()
    {
        using var s = new Scene(Picture("rrrrrrrr", "yyyyyyyy", "bbbbbbbb"), 540, 960);
        var strip = s.Strip;
        var groups = s.Manager.m_CanvasCreator.CreatedGroups;
        // The track holds other images too, so the segments are picked by name. They are indexed
        // by UniqueID below, which relies on their order in the hierarchy matching the team
        // numbers.
        var segments = strip.m_Track.GetComponentsInChildren<Image>().Where(i => i.name.StartsWith("Team")).ToArray();
        Assert.Equal(groups.Count, segments.Length);
        Assert.All(groups, g => Assert.True(segments[g.UniqueID].color.SameAs(g.ActiveColor)));
        // The mark's position is measured from the middle of the track; adding half the width
        // gives the distance from its left end. On a track 300 wide, a goal of 60 percent belongs
        // at 180, which is an anchored X of 30.
        float goalX = strip.m_GoalMark.anchoredPosition.X + strip.m_Width * 0.5f;
        Assert.Equal(strip.m_Width * s.Manager.PercentRequiredForCompletion / 100f, goalX, 2);
        Assert.Equal("GOAL 60%", strip.m_GoalText.text);

        // The player's team takes the lead: its segment widens to its share and is framed.
        for (int i = 0; i < 6; i++) groups[1].ActiveVoxels.First.ConvertVoxel(0, groups[0].ActiveColor, groups[0]);
        s.Test.Step();
        Assert.Equal(0, strip.Leader);
        Assert.Equal(strip.m_Width * 14f / 24f, segments[0].rectTransform.sizeDelta.X, 2);
        Assert.Equal("58%", segments[0].GetComponentInChildren<Text>().text);
        // The leader is marked by height as well as by width, so it is compared with a segment
        // that does not lead.
        Assert.True(segments[0].rectTransform.sizeDelta.Y > segments[2].rectTransform.sizeDelta.Y, "the leader stands out");
    }

    [Fact]
    public void An_edge_arrow_points_to_the_own_station_out_of_view_and_a_pointer_marks_it_in_view()
    {
        using var s = new Scene(Square(128), 1280, 720);
        var guide = EngineObject.FindObjectOfType<StationGuide>();
        var player = s.Manager.IdleArcadePlayerController.transform;
        var station = s.Manager.m_CanvasCreator.PlayerVoxelGroup.Station.transform.position;
        var (min, max) = s.Rig.Region;
        s.Test.Step(150);
        // Far across the board from the station: an arrow at the screen's edge leads back.
        player.position = new Vector3(station.X > 0 ? min.X + 2f : max.X - 2f, 0.5f, station.Z > 0 ? min.Z + 2f : max.Z - 2f);
        s.Test.Step(120);
        // Confirms the setup first: if the station were still in view, a missing arrow would say
        // nothing about the guide.
        Assert.True(s.Viewport(station).X is < 0f or > 1f || s.Viewport(station).Y is < 0f or > 1f, "the station is out of view");
        Assert.True(guide.ArrowShown);
        Assert.False(guide.PointerShown);
        var arrow = guide.m_EdgeArrow.rectTransform.screenPosition;
        var toStation = s.Camera.WorldToScreenPoint(station);
        var middle = new System.Numerics.Vector2(Screen.width, Screen.height) * 0.5f;
        // A positive dot product means that, seen from the middle of the screen, the arrow lies
        // within 90 degrees of the station's direction. It checks the side, not the exact spot.
        Assert.True(System.Numerics.Vector2.Dot(arrow - middle, new System.Numerics.Vector2(toStation.X, toStation.Y) - middle) > 0f, "the arrow is on the station's side");

        // Beside the station, on the first level: a pointer over it instead.
        player.position = station + new Vector3(0f, 0f, station.Z > 0 ? -4f : 4f);
        s.Test.Step(120);
        Assert.False(guide.ArrowShown);
        Assert.True(guide.PointerShown);
        Assert.Equal(StationGuide.CAPTION, guide.m_Caption.text);
    }

    [Theory]
    [InlineData("Level01.png", 540, 960)]
    [InlineData("Level05.png", 540, 960)]
    [InlineData("Level13.png", 540, 960)]
    [InlineData("Level01.png", 1280, 720)]
    [InlineData("Level05.png", 800, 600)]
    public void In_play_a_rival_station_under_the_hud_or_out_of_view_gets_an_arrow_below_the_hud(string level, int width, int height)
    {
        using var s = Scene.Level(level, width, height);
        var guide = EngineObject.FindObjectOfType<StationGuide>();
        s.Test.Step(150); // past the opening overview, which shows every station
        // Here the limit is the bottom of the whole top HUD, not that of the score strip alone.
        float band = guide.m_TopHud.screenRect.yMin / Screen.height;
        // There is an arrow object for each group but the player's, shown or not; activeSelf tells
        // which are showing.
        Assert.Equal(s.Manager.m_CanvasCreator.CreatedGroups.Count - 1, guide.RivalArrows.Count);
        int covered = 0;
        foreach (var (group, arrow) in guide.RivalArrows)
        {
            // Seen means the whole model: a station cut by the window's edge gets its arrow too.
            var c = group.Station.transform.position;
            bool seen = true;
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose the corner of a box 3 units wide and deep and 1.2
                // high: bit 0 the X side, bit 1 the height, bit 2 the Z side. For i = 5 that is
                // +1.5, 0, +1.5.
                var v = s.Viewport(new Vector3(c.X + ((i & 1) == 0 ? -1.5f : 1.5f), (i & 2) == 0 ? 0f : 1.2f, c.Z + ((i & 4) == 0 ? -1.5f : 1.5f)));
                seen &= v.Z > 0f && v.X is >= 0f and <= 1f && v.Y >= 0f && v.Y <= band;
            }
            // Exactly one of the two must hold: a station seen whole has no arrow, and one that is
            // cut or covered has one.
            Assert.True(seen != arrow.gameObject.activeSelf, $"station {group.UniqueID} at {c}: arrow shown {arrow.gameObject.activeSelf}");
            if (seen) continue;
            covered++;
            var at = arrow.rectTransform.screenPosition;
            Assert.True(at.Y < band * Screen.height && at.Y > 0f && at.X > 0f && at.X < Screen.width, $"arrow for {group.UniqueID} at {at} is under the hud or off screen");
            var toStation = s.Camera.WorldToScreenPoint(group.Station.transform.position);
            var middle = new System.Numerics.Vector2(Screen.width, Screen.height) * 0.5f;
            Assert.True(System.Numerics.Vector2.Dot(at - middle, new System.Numerics.Vector2(toStation.X, toStation.Y) - middle) > 0f, "the arrow is on the station's side");
        }
        // Level 1 in portrait: the rival's station above the board sits under the level label.
        if (level == "Level01.png" && height > width) Assert.Equal(1, covered);

        // A broken station needs no arrow: a covered rival's voxels shared out among the others, so no one wins yet.
        var groups = s.Manager.m_CanvasCreator.CreatedGroups;
        var broken = guide.RivalArrows.FirstOrDefault(r => r.Arrow.gameObject.activeSelf);
        // With two groups the rival's voxels could only go to the player, which would end the
        // match. A null Group is the default tuple, meaning that no arrow is showing.
        if (groups.Count < 3 || broken.Group == null) return;
        var others = groups.Where(g => g != broken.Group).ToList();
        for (int i = 0; broken.Group.ActiveVoxels.Count > 0; i++)
        {
            // The voxels are dealt out in turn: with three other groups the receivers run 0, 1, 2,
            // 0, 1 and so on, which keeps one group from taking them all.
            var to = others[i % others.Count];
            broken.Group.ActiveVoxels.First.ConvertVoxel(to.UniqueID, to.ActiveColor, to);
        }
        s.Test.Step(2);
        // The match must still be running, or the arrow could be hidden because of its end and not
        // because the station broke.
        Assert.False(s.Manager.HasEnded);
        Assert.False(broken.Arrow.gameObject.activeSelf);
    }

    [Fact]
    public void The_walkable_field_ends_at_a_rail_beyond_the_board_and_every_station()
    {
        using var s = Scene.Level("Level05.png", 540, 960);
        var edge = EngineObject.FindObjectOfType<FieldEdge>();
        // Field is a flat pair of vectors whose Y holds the world's Z, hence p.Z against min.Y
        // below.
        var (min, max) = edge.Field;
        foreach (var g in s.Manager.m_CanvasCreator.CreatedGroups)
        {
            var p = g.Station.transform.position;
            Assert.True(p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y, $"station {g.UniqueID} is inside the field");
        }
        // The distances are chosen against the search radii: 0.6 inside with a radius of 0.5
        // cannot reach past the rail, and 3 outside with a radius of 1 still ends 2 short of it.
        var inside = new Vector3(min.X + 0.6f, 0f, (min.Y + max.Y) * 0.5f);
        var outside = new Vector3(min.X - 3f, 0f, (min.Y + max.Y) * 0.5f);
        Assert.True(NavMesh.SamplePosition(inside, out _, 0.5f));
        Assert.False(NavMesh.SamplePosition(outside, out _, 1f), "beyond the rail is not walkable");
    }

    [Theory]
    [InlineData(0, MatchBanner.WIN_TEXT)]
    [InlineData(1, MatchBanner.LOSE_TEXT)]
    public void The_end_of_a_match_is_said_at_once_and_cleared_before_the_result_screen(int winner, string words)
    {
        using var s = new Scene(Picture("rrrrrrrr", "bbbbbbbb"), 540, 960);
        var banner = EngineObject.FindObjectOfType<MatchBanner>();
        var groups = s.Manager.m_CanvasCreator.CreatedGroups;
        var loser = groups[1 - winner];
        // The player's pile is full: its "MAX" tag, a board in the world, shows in play.
        var tag = s.Manager.IdleArcadePlayerController.GetComponent<StackingSystem>().m_MaxTextHolder;
        // The tag is switched on by hand instead of filling the pile. Seeing its canvas enabled
        // now makes the disabled canvas at the end a real change.
        tag.SetActive(true);
        s.Test.Step();
        Assert.True(tag.GetComponent<Canvas>().enabled);
        while (!s.Manager.HasEnded) loser.ActiveVoxels.First.ConvertVoxel(winner, groups[winner].ActiveColor, groups[winner]);
        s.Test.Step();
        Assert.True(banner.m_Text.gameObject.activeSelf);
        Assert.Equal(words, banner.m_Text.text);
        // Two waits, because the order counts: the banner must be gone after the first, and the
        // result screen must have been asked for after the second.
        s.Test.Step(60 * 5);
        Assert.False(banner.m_Text.gameObject.activeSelf, "the banner is gone when the result screen opens");
        s.Test.Step(30);
        Assert.NotNull(s.Manager.RequestedScreen);
        Assert.False(s.Strip.m_HudCanvas.enabled, "the battle HUD steps back under the result screen");
        Assert.False(tag.GetComponent<Canvas>().enabled, "so does the world's MAX tag");
    }

    [Fact]
    public void The_progress_bar_popping_up_moves_no_camera()
    {
        using var s = Scene.Level("Level01.png", 540, 960);
        s.Test.Step(400); // past the opening look, settled
        // The position is taken only once the camera is at rest, or its own easing would look like
        // a move caused by the bar.
        var before = s.Rig.m_DefaultCamera.transform.position;
        s.Manager.m_ProgressBar.gameObject.SetActive(true);
        s.Test.Step(60);
        Assert.True(Vector3.Distance(before, s.Rig.m_DefaultCamera.transform.position) < 1e-3f);
        var bar = s.Manager.m_ProgressBar.GetComponent<RectTransform>().screenRect;
        // The bar's lower edge must also lie above the own station on screen, so the bar does not
        // cover it.
        Assert.True(bar.yMin / Screen.height > s.Viewport(s.Manager.m_CanvasCreator.PlayerVoxelGroup.Station.transform.position).Y);
    }

    [Fact]
    public void The_end_of_a_match_starts_close_on_the_deciding_shot_and_pulls_back_to_the_board()
    {
        using var s = Scene.Level("Level01.png", 540, 960);
        s.Test.Step(30);
        var groups = s.Manager.m_CanvasCreator.CreatedGroups;
        var complete = s.Manager.m_LevelCompleteCam.transform;
        Vector3 last = default;
        while (!s.Manager.HasEnded)
        {
            var voxel = groups[1].ActiveVoxels.First;
            // The position is noted before the conversion, so after the loop last holds the place
            // of the voxel that decided the match.
            last = voxel.transform.position;
            // Repainted is called by hand because the voxels are converted without a shot. It
            // comes before ConvertVoxel, which may end the match and start the closing view.
            BattleFeedback.Repainted(voxel, groups[0].ActiveColor);
            voxel.ConvertVoxel(0, groups[0].ActiveColor, groups[0]);
        }
        s.Test.Step(2);
        float close = Vector3.Distance(complete.position, last);
        s.Test.Step(180);
        float far = Vector3.Distance(complete.position, last);
        // The view must have drawn back by a clear margin: if it ends 30 units away, it has to
        // start less than 21 away.
        Assert.True(close < far * 0.7f, $"close {close:0.0}, after {far:0.0}");
        var (min, max) = s.Rig.Region;
        var board = EngineObject.FindObjectOfType<BattleCameraRig>().m_ArenaBase;
        Assert.InRange(s.Camera.WorldToViewportPoint(board.position).X, 0.3f, 0.7f);
    }
}
