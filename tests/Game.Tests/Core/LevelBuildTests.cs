/*
 * Builds levels from small templates made in code and checks where the pieces, their markers and
 * the level spline end up. Fixture holds a runtime, a configuration and the two templates; Level
 * describes a row of pieces and Build hands it to HCLevelConfig.BuildLevel with a stub controller.
 * The NeedSplinesInLevelGeneration switch decides what is expected: with splines the pieces are
 * chained end to start, without them each piece takes its authored placement.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Core;

public class LevelBuildTests
{
    /// <summary>
    /// The path sets out along Z and ends along X. A straight path would end in its starting
    /// direction and hide a missing rotation of the next piece.
    /// </summary>
    static readonly Vector3[] s_Bend = { new(0, 0, 0), new(0, 0, 5), new(5, 0, 10), new(10, 0, 10) };

    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the runtime exists by the time
        /// the body creates game objects.
        /// </summary>
        public readonly TestRuntime T = new();
        public readonly GameConfig Config;
        public readonly Template Piece, Marker;

        public Fixture(bool splines)
        {
            Config = new GameConfig { NeedSplinesInLevelGeneration = splines };
            Marker = new Template("marker", () => new GameObject("marker"));
            Config.ObjectDB.Add(new GameConfig.ObjectEntry { ObjectKey = "marker", Prefab = Marker });
            // Has to follow the addition of the marker, because lookups see only the entries
            // present at Init.
            Config.Init();
            Piece = new Template("piece", () =>
            {
                var go = new GameObject("piece");
                // Differs from zero and from the positions in Level, so a test can tell a kept
                // template placement from an authored one.
                go.transform.localPosition = new Vector3(1, 0, 2);
                var spline = go.AddComponent<SplineComputer>();
                spline.space = SplineComputer.Space.Local;
                // The points are local to the piece, so its path moves and turns with it.
                spline.SetPoints(s_Bend.Select(p => new SplinePoint(p)).ToArray(), SplineComputer.Space.Local);
                var piece = go.AddComponent<HCLevelObject>();
                piece.m_GameConfig = Config;
                piece.m_Spline = spline;
                // The two markers have different heights, which shows where one came from: the
                // tests expect the path marker, raised by 1, in spline mode and the other, raised
                // by 2, in default mode.
                piece.m_OnPathObjects.Add(new HCLevelObject.OnPathObjects { ObjectKey = "marker", PositionOnSpline = 0.0, PositionOffset = new Vector3(0, 1, 0) });
                piece.m_ObjectsToInstantiate.Add(new HCLevelObject.ObjectConfiguration { ObjectKey = "marker", PositionOffset = new Vector3(0, 2, 0) });
                return go;
            });
            new GameObject("GameManager").AddComponent<GameManager>();
        }

        public HCLevelConfig Level(int pieces, Vector3? scale = null)
        {
            var level = new HCLevelConfig { m_GameConfig = Config };
            for (int i = 0; i < pieces; i++)
            {
                // Pieces stand 20 apart along X, each turned by 90 degrees about Y.
                var c = new HCLevelConfig.Configuration { LevelObject = Piece, Position = new Vector3(i * 20, 0, 0), Rotation = new Vector3(0, 90, 0) };
                // Without a scale the configuration keeps its own default, which the default-mode
                // test expects to be one on each axis.
                if (scale is Vector3 s) c.Scale = s;
                level.LevelObjectConfigurations.Add(c);
            }
            return level;
        }

        public Transform Build(HCLevelConfig level) => level.BuildLevel(new StubController(Config));

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Supplies the configuration the build asks for without a controller component, a save file or
    /// a scene. Completing a level does nothing here.
    /// </summary>
    sealed class StubController : IGameController
    {
        readonly GameConfig m_Config;
        public StubController(GameConfig config) => m_Config = config;
        public int CurrentLevelNumber { get; set; } = 1;
        public int CurrencyCollectedInLevel { get; set; }
        public void CompleteLevel(bool success, int currencyCollected) { }
        public GameConfig GameConfig() => m_Config;
    }

    /// <summary>
    /// Rotations and spline evaluation leave rounding errors, so positions are compared by
    /// distance, and the message shows both vectors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Two_pieces_in_spline_mode_chain_end_to_start_and_the_level_spline_runs_through_both()
    {
        using var f = new Fixture(splines: true);
        var root = f.Build(f.Level(2));

        var pieces = root.GetComponentsInChildren<HCLevelObject>();
        Assert.Equal(2, pieces.Length);
        var first = pieces[0].Spline;
        // The first piece keeps its template placement.
        Near(new Vector3(1, 0, 2), pieces[0].transform.position);
        // Asks for the spline at its last point, whose position and direction the next piece has
        // to take over.
        var end = first.Evaluate(first.pointCount - 1);
        // The authored position (20, 0, 0) of the second piece plays no part in this mode; the end
        // of the first path replaces it.
        Near(end.position, pieces[1].transform.position);
        Near(Vector3.Normalize(end.forward), pieces[1].transform.forward);

        var level = root.GetComponent<SplineComputer>();
        // World positions of the points, piece after piece. Each piece gives four, so the level
        // spline has eight, and the joint appears twice: as the end of the first and the start of
        // the second.
        var expected = pieces.SelectMany(p => Enumerable.Range(0, p.Spline.pointCount).Select(i => p.Spline.GetPointPosition(i))).ToArray();
        Assert.Equal(8, level.pointCount);
        for (int i = 0; i < expected.Length; i++) Near(expected[i], level.GetPointPosition(i));
        Assert.Equal(20, level.sampleRate);
        Assert.Equal(SplineSampleMode.Uniform, level.sampleMode);

        // Each piece placed its marker before the move (its spline start at the template placement,
        // plus the offset) and carried it along.
        var marker = pieces[1].transform.Find("marker");
        // Path start (0, 0, 0) moved by the template placement (1, 0, 2) and raised by the offset
        // (0, 1, 0) gives (1, 1, 2), which stays the marker's local position under the piece.
        Near(new Vector3(1, 1, 2), marker.localPosition);
        Near(pieces[1].transform.TransformPoint(new Vector3(1, 1, 2)), marker.position);
    }

    [Fact]
    public void A_single_piece_in_spline_mode_keeps_its_placement_and_the_level_spline_copies_its_points()
    {
        using var f = new Fixture(splines: true);
        var root = f.Build(f.Level(1));
        var piece = root.GetComponentInChildren<HCLevelObject>();
        Near(new Vector3(1, 0, 2), piece.transform.position);
        var level = root.GetComponent<SplineComputer>();
        Assert.Equal(4, level.pointCount);
        // The piece is not rotated, so each world point is its local point plus (1, 0, 2).
        for (int i = 0; i < 4; i++) Near(s_Bend[i] + new Vector3(1, 0, 2), level.GetPointPosition(i));
    }

    [Fact]
    public void Default_mode_places_pieces_at_their_authored_placement_with_unit_scale_by_default()
    {
        using var f = new Fixture(splines: false);
        var root = f.Build(f.Level(2));
        var pieces = root.GetComponentsInChildren<HCLevelObject>();
        // The second piece has index 1, so its authored position is 1 * 20 along X; the template's
        // (1, 0, 2) is replaced.
        Near(new Vector3(20, 0, 0), pieces[1].transform.position);
        // A turn of 90 degrees about Y takes the forward direction from Z to X.
        Near(Vector3.UnitX, pieces[1].transform.forward);
        Assert.Equal(Vector3.One, pieces[1].transform.localScale);
        Assert.Null(root.GetComponent<SplineComputer>());
        Near(new Vector3(0, 2, 0), pieces[0].transform.Find("marker").localPosition);
    }

    [Fact]
    public void Rebuilding_leaves_exactly_one_level_root()
    {
        using var f = new Fixture(splines: false);
        var level = f.Level(1);
        f.Build(level);
        f.Build(level);
        // Counts through all transforms by name, so a root left over from the first build would be
        // found as a second one.
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.name == "Level");
    }

    [Fact]
    public void An_unknown_object_key_ends_the_build()
    {
        using var f = new Fixture(splines: false);
        // This template asks for a key that was never put into ObjectDB. The failed lookup has to
        // reach the caller of the build instead of being skipped.
        var piece = new Template("bad piece", () =>
        {
            var go = new GameObject("bad");
            go.AddComponent<HCLevelObject>().m_ObjectsToInstantiate.Add(new HCLevelObject.ObjectConfiguration { ObjectKey = "nope" });
            return go;
        });
        var level = new HCLevelConfig { LevelObjectConfigurations = { new HCLevelConfig.Configuration { LevelObject = piece } } };
        Assert.Throws<KeyNotFoundException>(() => f.Build(level));
    }
}
