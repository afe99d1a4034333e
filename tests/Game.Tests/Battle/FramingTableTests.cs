using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;
using S = Halvo.Tech.Bindings.GameCanvasScreenTypes;

namespace PaintArena.Game.Tests.Battle;

/// <summary>
/// Every shipped level in the whole game (start screen, HUD, autoplay), at phone, desktop, very wide
/// and very tall windows: what the views show of the stations, the strip and the fog.
/// </summary>
public class FramingTableTests
{
    const int ShippedLevels = 15;
    const float Footprint = 1.5f, StationTop = 1.2f;

    sealed class Game : IDisposable
    {
        readonly TestRuntime m_Test = new(seed: 11);
        int m_Frame;

        public Game(int level, int width, int height)
        {
            Play.PlayFixture.InstallBattleTemplates();
            Screen.SetSize(width, height);
            GameBoot.Start(m_Test.Runtime, new BootOptions { Headless = true, Autoplay = true, Scene = SceneContent.Battle, Levels = 1, Level = level });
        }

        public void RunTo(int frame)
        {
            for (; m_Frame < frame; m_Frame++) m_Test.Runtime.Step(1f / 60f);
        }

        public GameManager Manager => GameManager.Current;
        public Camera Camera => Manager.MainCamera.GetComponent<Camera>();
        public BattleCameraRig Rig => EngineObject.FindObjectOfType<BattleCameraRig>();
        public StationGuide Guide => EngineObject.FindObjectOfType<StationGuide>();
        public ScoreStrip Strip => EngineObject.FindObjectOfType<ScoreStrip>();

        /// <summary>The screen rectangle (pixels, from the lower left) a station's model covers, or null when any of it is behind the camera.</summary>
        public Rect? OnScreen(Vector3 station)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3(station.X + ((i & 1) == 0 ? -Footprint : Footprint), (i & 2) == 0 ? 0f : StationTop, station.Z + ((i & 4) == 0 ? -Footprint : Footprint));
                var p = Camera.WorldToScreenPoint(corner);
                if (p.Z <= 0f) return null;
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        public void Dispose() => m_Test.Dispose();
    }

    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    static bool Inside(Rect r, float width, float top) => r.xMin >= 0f && r.xMax <= width && r.yMin >= 0f && r.yMax <= top;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2400, 600)]
    [InlineData(400, 1600)]
    [InlineData(1080, 1080)]
    public void On_every_level_each_station_is_seen_whole_or_shown_by_its_arrow_and_the_fog_stays_behind_the_field(int width, int height)
    {
        var faults = new List<string>();
        for (int level = 1; level <= ShippedLevels; level++)
        {
            using var game = new Game(level, width, height);
            string at = $"level {level} at {width}x{height}";

            // The start screen: the board large and centred in the space its controls leave, none of them on it.
            game.RunTo(20);
            Assert.True(BattleFeedback.StartScreenUp, $"{at}: the start screen is up");
            CheckStartView(game, at, faults);
            CheckFog(game, at + ", start", faults);

            // In play, settled and later: a standing rival's station is whole in view, or its arrow shows, on screen below the HUD.
            foreach (int frame in new[] { 300, 900 })
            {
                game.RunTo(frame);
                if (game.Manager.HasEnded) break;
                string when = $"{at}, frame {frame}";
                var guide = game.Guide;
                float hud = TopBlockBottom(game);
                foreach (var (group, arrow) in guide.RivalArrows)
                {
                    if (group.ActiveVoxels.Count == 0) continue;
                    var r = game.OnScreen(group.Station.transform.position);
                    bool whole = r is Rect rect && Inside(rect, width, hud);
                    bool shown = arrow.gameObject.activeSelf;
                    if (whole == shown) faults.Add($"{when}: station {group.UniqueID} at {r} (HUD from {hud:0} px) {(whole ? "is in view and still has" : "is cut or hidden and has no")} arrow");
                    var p = arrow.rectTransform.screenPosition;
                    if (shown && !(p.X > 0f && p.X < width && p.Y > 0f && p.Y < hud)) faults.Add($"{when}: the arrow for station {group.UniqueID} at {p} is off screen or under the HUD");
                    // Beside the part of a cut station that shows, not over it.
                    if (shown && r is Rect cut && Overlap(arrow.rectTransform.screenRect, cut)) faults.Add($"{when}: the arrow {arrow.rectTransform.screenRect} covers its own station at {cut}");
                }
                // Where play shows the board whole, the own station is whole in view too.
                var (min, max) = game.Rig.Region;
                bool boardWhole = new[] { min, max, new Vector3(min.X, 0f, max.Z), new Vector3(max.X, 0f, min.Z) }
                    .All(c => game.Camera.WorldToScreenPoint(c with { Y = 0f }) is var s && s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= hud);
                var own = game.OnScreen(game.Manager.m_CanvasCreator.PlayerVoxelGroup.Station.transform.position);
                if (boardWhole && !(own is Rect o && Inside(o, width, hud))) faults.Add($"{when}: the board is whole in view but the own station at {own} is not");
                CheckFog(game, when, faults);
            }

            // The look down at the end keeps the picture out of the fog as well.
            var gm = game.Manager;
            var groups = gm.m_CanvasCreator.CreatedGroups;
            for (int guard = 0; !gm.HasEnded && guard < 100000; guard++)
            {
                var from = groups.Skip(1).FirstOrDefault(g => g.ActiveVoxels.Count > 0);
                if (from == null) break;
                from.ActiveVoxels.First.ConvertVoxel(0, groups[0].ActiveColor, groups[0]);
            }
            game.RunTo(1100);
            CheckFog(game, at + ", end", faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The lowest edge (pixels) of the HUD's top block in play: the level plate, the strip and its GOAL
    /// label, the bar's space, the coin counter and the Settings and pause buttons. What lies above it is covered.</summary>
    static float TopBlockBottom(Game game)
    {
        var block = new List<RectTransform> { game.Strip.m_Strip, game.Strip.m_GoalText.rectTransform };
        foreach (var name in new[] { "GameLevelNumber", "ProgressBarSpace", "CoinCounter", "SettingsButton", "PauseButton" })
            block.AddRange(EngineObject.FindObjectsOfType<RectTransform>().Where(r => r.name == name && r.gameObject.activeInHierarchy));
        Assert.True(block.Count >= 7, $"the top block's elements show ({block.Count})");
        return block.Min(r => r.screenRect.yMin);
    }

    static readonly string[] StartScreenControls = { "Title", "Title2", "Tagline", "LevelNumber", "TapText", "Hint", UpgradeContent.OpenButtonName, "ShopButton" };

    /// <summary>The board's screen rectangle inside the start screen's free band, centred in it, filling
    /// it across or down, at least a fifth of the window's shorter side, and clear of every control and the strip.</summary>
    static void CheckStartView(Game game, string at, List<string> faults)
    {
        float width = Screen.width, height = Screen.height;
        if (game.Rig.StartView is not Rect v) { faults.Add($"{at}: no start view"); return; }
        var band = new Rect(v.xMin * width, v.yMin * height, v.width * width, v.height * height);
        var (min, max) = game.Rig.Board;
        var corners = new Vector3[8];
        BattleFraming.BoxCorners(min, max, corners);
        var s = corners.Select(c => game.Camera.WorldToScreenPoint(c)).ToArray();
        var board = Rect.MinMax(new Vector2(s.Min(p => p.X), s.Min(p => p.Y)), new Vector2(s.Max(p => p.X), s.Max(p => p.Y)));
        // The view eases after TAP TO PLAY's pulse: a few pixels of slack.
        float slack = MathF.Max(2f, 0.005f * height);
        if (board.xMin < band.xMin - slack || board.xMax > band.xMax + slack || board.yMin < band.yMin - slack || board.yMax > band.yMax + slack)
            faults.Add($"{at}, start: the board {board} leaves the free band {band}");
        if (MathF.Abs(board.center.X - width * 0.5f) > 0.02f * width || MathF.Abs(board.center.Y - band.center.Y) > 0.03f * height)
            faults.Add($"{at}, start: the board {board} is off the middle of the band {band}");
        if (board.width < 0.9f * band.width && board.height < 0.9f * band.height)
            faults.Add($"{at}, start: the board {board} fills too little of the band {band}");
        // A wide window's title block, pill and TAP TO PLAY take the top half, the strip and hint the foot.
        if (MathF.Max(board.width, board.height) < 0.2f * MathF.Min(width, height))
            faults.Add($"{at}, start: the board {board} is small for the window");
        var covers = StartControls(StartScreenControls);
        covers.Add(("the strip", game.Strip.m_Strip.screenRect));
        foreach (var (name, cover) in covers)
            if (Overlap(board, cover)) faults.Add($"{at}, start: {name} {cover} stands on the board {board}");
    }

    /// <summary>Every corner of the field nearer than the fog's start and the far plane beyond its end; the
    /// corners of the screen meet ground (the plain far ground at least) wherever they meet it before the far plane.</summary>
    static void CheckFog(Game game, string when, List<string> faults)
    {
        var cam = game.Camera;
        var eye = cam.transform.position;
        var (min, max) = game.Rig.Field;
        var corners = new Vector3[8];
        BattleFraming.BoxCorners(min, max, corners);
        float far = corners.Max(c => Vector3.Distance(eye, c));
        if (far >= RenderSettings.fogStartDistance) faults.Add($"{when}: a field corner {far:0} away is in the fog from {RenderSettings.fogStartDistance:0}");
        if (cam.farClipPlane < RenderSettings.fogEndDistance) faults.Add($"{when}: the far plane {cam.farClipPlane:0} is nearer than the fog's end {RenderSettings.fogEndDistance:0}");
        var ground = GameObject.Find("FarGround").transform;
        float half = ground.localScale.X * 5f;
        foreach (var v in new[] { new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 1f), new Vector3(0f, 1f, 1f), new Vector3(1f, 1f, 1f) })
        {
            var through = cam.ViewportToWorldPoint(v);
            var dir = Vector3.Normalize(through - eye);
            if (dir.Y > -1e-3f) continue;
            var hit = eye + dir * (-eye.Y / dir.Y);
            if (Vector3.Distance(eye, hit) > cam.farClipPlane) continue;
            if (MathF.Abs(hit.X - ground.position.X) > half || MathF.Abs(hit.Z - ground.position.Z) > half)
                faults.Add($"{when}: the view's corner {v} meets the ground at {hit}, past the far ground's edge ({half:0} about {ground.position})");
        }
    }

    /// <summary>The start panel's controls of these names that show, with their screen rectangles.</summary>
    static List<(string Name, Rect Rect)> StartControls(IEnumerable<string> names)
    {
        var ui = HalvoSDK.Instance.GetManager<UIManager>();
        var panel = ui.ObjectsOf(S.StartScreen).Single(o => o.name == "StartPanel").transform;
        var found = new List<(string, Rect)>();
        foreach (var name in names)
        {
            var other = panel.Find(name);
            if (other != null && other.gameObject.activeInHierarchy) found.Add((name, other.GetComponent<RectTransform>().screenRect));
        }
        return found;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1080, 1080)]
    [InlineData(2400, 600)]
    [InlineData(400, 1600)]
    public void On_the_start_screen_the_strip_keeps_clear_of_every_control(int width, int height)
    {
        using var game = new Game(13, width, height);
        game.RunTo(20);
        var strip = game.Strip.m_Strip.screenRect;
        Assert.True(strip.xMin >= 0f && strip.xMax <= width && strip.yMin >= 0f, $"the strip {strip} leaves the {width}x{height} window");
        var controls = StartControls(new[] { "TapText", "Hint", "LevelNumber", "Title", "Title2", "Tagline", "ShopButton", UpgradeContent.OpenButtonName });
        Assert.True(controls.Count >= 4, "the start panel's controls were found");
        foreach (var (name, r) in controls) Assert.False(Overlap(strip, r), $"the strip {strip} overlaps {name} {r}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2400, 600)]
    [InlineData(500, 1300)]
    [InlineData(400, 1600)]
    public void In_play_the_top_hud_keeps_its_elements_apart(int width, int height)
    {
        using var game = new Game(13, width, height);
        game.RunTo(300);
        Assert.False(BattleFeedback.StartScreenUp);
        var elements = new List<(string Name, Rect Rect)> { ("the strip", game.Strip.m_Strip.screenRect) };
        foreach (var name in new[] { "GameLevelNumber", "CoinCounter", "SettingsButton", "ProgressBarSpace" })
        {
            var found = EngineObject.FindObjectsOfType<RectTransform>().Where(r => r.name == name && r.gameObject.activeInHierarchy).ToList();
            Assert.True(found.Count == 1, $"one {name} shows ({found.Count})");
            elements.Add((name, found[0].screenRect));
        }
        for (int i = 0; i < elements.Count; i++)
        {
            var (name, r) = elements[i];
            Assert.True(r.xMin >= 0f && r.xMax <= width && r.yMax <= height, $"{name} {r} leaves the {width}x{height} window");
            for (int j = i + 1; j < elements.Count; j++)
                Assert.False(Overlap(r, elements[j].Rect), $"{name} {r} overlaps {elements[j].Name} {elements[j].Rect}");
        }
    }
}
