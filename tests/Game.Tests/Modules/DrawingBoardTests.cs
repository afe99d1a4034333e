/*
 * Draws on a DrawingBoard with a scripted finger and checks the recorded line, the reported
 * result, the curve and the tube made from it. Rig builds the scene: camera, board surface, a
 * blocker on another layer, a button, and the tube generator that listens to the board. A stroke
 * travels from screen pixels through a camera ray to a hit on the surface and into the line;
 * lifting the finger raises OnDrawingComplete, and Rig collects what it delivers in Results. Input
 * changes are followed by a step, because they take effect when a frame runs.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Modules;

public class DrawingBoardTests
{
    /// <summary>
    /// This is a layer number, while the board takes a bit mask: 1 &lt;&lt; 8 sets the bit for this
    /// layer and no other.
    /// </summary>
    const int BoardLayer = 8;

    /// <summary>An orthographic camera looking along +z at a board 3 units away, on a 1080 x 1920
    /// screen: one world unit is 100 pixels and the screen centre looks at (0, 0). A button
    /// covers the screen's lower-left 300 x 300 pixels.</summary>
    sealed class Rig : IDisposable
    {
        public readonly TestRuntime T = new();
        public readonly ScriptedInput Input;
        public readonly DrawingBoard Board;
        public readonly LineRenderer Line;
        public readonly DrawingBaseSplineToTubeGenerator Tubes;
        public readonly Material TubeMaterial = new("Tube", Color.white);
        /// <summary>
        /// Filled by the board's completion event in the order strokes end, so Results[1] belongs
        /// to the second completed stroke. Its length shows whether an event fired at all, or
        /// twice.
        /// </summary>
        public readonly List<DrawingResult> Results = new();

        public Rig(bool createSpline = true)
        {
            Input = ScriptedInput.Install(T.Runtime);
            Input.SetScreenSize(1080, 1920);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographic = true;
            // The orthographic size is half the visible height: 2 x 9.6 = 19.2 units over 1920
            // pixels gives the 100 pixels per unit that Screen relies on.
            cam.orthographicSize = 9.6f;
            cam.transform.position = new Vector3(0, 0, -10);

            var surface = new GameObject("Surface") { layer = BoardLayer }.AddComponent<BoxCollider>();
            // The box is 0.2 deep and centred at z = 3, so rays from the camera meet its near face
            // at z = 2.9, the depth expected of recorded points.
            surface.size = new Vector3(40, 40, 0.2f);
            surface.transform.position = new Vector3(0, 0, 3);
            // Something between the camera and the board on another layer: rays pass it.
            var blocker = new GameObject("Blocker").AddComponent<BoxCollider>();
            blocker.size = new Vector3(40, 40, 0.2f);
            blocker.transform.position = new Vector3(0, 0, 1);

            var canvas = UIFactory.CreateCanvas("Canvas");
            UIFactory.CreateImage("Button", canvas.transform, Color.white).rectTransform
                .Place(Vector2.Zero, new Vector2(300, 300));

            var go = new GameObject("Board");
            Line = go.AddComponent<LineRenderer>();
            Board = go.AddComponent<DrawingBoard>();
            Board.m_BoardLayer = 1 << BoardLayer;
            Board.m_DrawLine = Line;
            Board.m_ShouldCreateBaseSpline = createSpline;
            Board.EnableDrawing = true;
            Board.OnDrawingComplete += Results.Add;
            Tubes = go.AddComponent<DrawingBaseSplineToTubeGenerator>();
            // The generator is switched off while its board and material are assigned, so that
            // when it is enabled again it already finds both.
            Tubes.enabled = false;
            Tubes.m_DrawingBoard = Board;
            Tubes.m_TubeMaterial = TubeMaterial;
            Tubes.enabled = true;
            T.Step();
        }

        /// <summary>
        /// Pixel (540, 960) is the screen centre and looks at the world origin; (1, 1) becomes
        /// pixel (640, 1060).
        /// </summary>
        public static Vector2 Screen(float x, float y) => new(540 + 100 * x, 960 + 100 * y);

        /// <summary>Presses at the first point, moves through the rest one frame each, lifts.</summary>
        public void Stroke(params (float x, float y)[] points)
        {
            Input.Press(Screen(points[0].x, points[0].y));
            // Each input change gets a frame of its own. Without it, a press and the moves after
            // it would fall into one frame and points would be lost.
            T.Step();
            foreach (var (x, y) in points.Skip(1))
            {
                Input.Move(Screen(x, y));
                T.Step();
            }
            Input.Release();
            T.Step();
        }

        public Vector3[] LinePoints() => Enumerable.Range(0, Line.positionCount).Select(Line.GetPosition).ToArray();

        public void Dispose() => T.Dispose();
    }

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_stroke_records_board_hits_and_becomes_a_curve_in_the_plane_z_0()
    {
        using var rig = new Rig();
        rig.Input.Press(Rig.Screen(0, 0));
        rig.T.Step();
        Assert.True(rig.Line.enabled);
        // The second hit is recorded however close; later ones closer than the resolution are not.
        foreach (var (x, y) in new[] { (0.05f, 0f), (0.1f, 0f), (0.5f, 0.2f), (0.5f, 0.25f), (1f, 1f) })
        {
            rig.Input.Move(Rig.Screen(x, y));
            rig.T.Step();
        }
        // Nothing is reported while the finger is still down.
        Assert.Empty(rig.Results);
        // Of six touches four remain. (0.1, 0) is 0.05 from the last recorded point and is
        // dropped, (0.5, 0.2) is about 0.49 from (0.05, 0) and stays, (0.5, 0.25) is again 0.05
        // away and is dropped, and (1, 1) stays.
        var expected = new[] { new Vector3(0, 0, 2.9f), new Vector3(0.05f, 0, 2.9f), new Vector3(0.5f, 0.2f, 2.9f), new Vector3(1, 1, 2.9f) };
        var recorded = rig.LinePoints();
        Assert.Equal(expected.Length, recorded.Length);
        for (int i = 0; i < expected.Length; i++) Near(expected[i], recorded[i]);

        rig.Input.Release();
        rig.T.Step();

        Assert.False(rig.Line.enabled);
        var result = Assert.Single(rig.Results);
        Assert.Same(rig.Line, result.Line);
        var spline = result.BaseSpline;
        Assert.NotNull(spline);
        Assert.Equal("LineToSpline", spline.name);
        Assert.Equal("SplineParent", spline.transform.parent.name);
        Assert.Same(rig.Board.transform, spline.transform.parent.parent);
        // A B-spline is pulled towards its inner points without having to pass through them, which
        // is why the evaluated positions are compared at the two ends alone.
        Assert.Equal(SplineType.BSpline, spline.type);
        Assert.Equal(expected.Length, spline.pointCount);
        for (int i = 0; i < expected.Length; i++)
        {
            var p = spline.GetPoint(i);
            // The curve keeps x and y of the recorded hits but moves them from z = 2.9 to the
            // plane z = 0.
            Near(expected[i] with { Z = 0 }, p.position);
            Near(Vector3.UnitZ, p.normal);
            Assert.Equal(1f, p.size);
            Assert.Equal(SplinePoint.Type.SmoothMirrored, p.type);
        }
        // The curve runs from the first point to the last of the stroke.
        Near(Vector3.Zero, spline.EvaluatePosition(0));
        Near(new Vector3(1, 1, 0), spline.EvaluatePosition(1));

        // The tube listener made a round-capped tube with its material on the curve's object.
        var tube = spline.GetComponent<TubeGenerator>();
        Assert.NotNull(tube);
        Assert.Same(spline, tube.spline);
        Assert.Equal(TubeCap.Round, tube.caps);
        Assert.Same(rig.TubeMaterial, spline.GetComponent<MeshRenderer>().sharedMaterial);
        Assert.NotEmpty(tube.triangles);
    }

    [Fact]
    public void A_stroke_of_two_points_builds_no_curve_and_hands_on_the_earlier_one()
    {
        using var rig = new Rig();
        rig.Stroke((0, 0), (1, 1));
        // Two points are too few for a curve, and no earlier one exists yet, so the result carries
        // null.
        Assert.Null(Assert.Single(rig.Results).BaseSpline);

        rig.Stroke((0, 0), (1, 0), (2, 0));
        var curve = rig.Results[1].BaseSpline;
        Assert.NotNull(curve);

        rig.Stroke((3, 3), (3, 4));
        Assert.Same(curve, rig.Results[2].BaseSpline);
        // The listener receives the same curve a second time here and must not put another tube on
        // it.
        Assert.Single(curve.GetComponents<TubeGenerator>());
        Assert.Single(rig.Board.GetComponentsInChildren<SplineComputer>());
    }

    [Fact]
    public void Without_curves_a_stroke_completes_with_none_and_no_tube_is_made()
    {
        using var rig = new Rig(createSpline: false);
        rig.Stroke((0, 0), (1, 0), (2, 0), (3, 1));
        var result = Assert.Single(rig.Results);
        Assert.Null(result.BaseSpline);
        // The line is still recorded in full, all four points, even though no curve is built from
        // it.
        Assert.Equal(4, rig.Line.positionCount);
        // Not even the parent object for curves may be created under the board.
        Assert.Equal(0, rig.Board.transform.childCount);
        Assert.Empty(EngineObject.FindObjectsOfType<TubeGenerator>());
    }

    [Fact]
    public void Touches_over_the_interface_neither_start_nor_end_a_stroke()
    {
        using var rig = new Rig();
        // Pixel (100, 100) lies inside the button's 300 x 300 area.
        var overButton = new Vector2(100, 100);

        rig.Input.Press(overButton);
        rig.T.Step();
        Assert.False(rig.Board.IsDrawing);
        rig.Input.Release();
        rig.T.Step();
        Assert.Empty(rig.Results);

        rig.Input.Press(Rig.Screen(0, 0));
        rig.T.Step(2);
        rig.Input.Move(overButton);
        rig.T.Step();
        // The lift over the button is ignored, so the stroke stays open with its line visible,
        // although no finger is down any more.
        rig.Input.Release();
        rig.T.Step();
        Assert.Empty(rig.Results);
        Assert.True(rig.Board.IsDrawing);
        Assert.True(rig.Line.enabled);

        // A second finger that goes down on the button starts nothing, and its lift elsewhere ends the stroke.
        rig.Input.Press(overButton, id: 1);
        rig.T.Step();
        rig.Input.Move(Rig.Screen(2, 2), id: 1);
        rig.T.Step();
        rig.Input.Release(id: 1);
        rig.T.Step();
        Assert.Single(rig.Results);
        Assert.False(rig.Board.IsDrawing);
    }

    [Fact]
    public void Nothing_is_drawn_while_drawing_is_off_or_the_board_is_missed()
    {
        using var rig = new Rig();
        rig.Board.EnableDrawing = false;
        rig.Stroke((0, 0), (1, 0), (2, 0));
        Assert.Empty(rig.Results);

        rig.Board.EnableDrawing = true;
        // No collider is on the next layer, so every ray misses. The stroke still starts and
        // completes, but with an empty line and no curve.
        rig.Board.m_BoardLayer = 1 << (BoardLayer + 1);
        rig.Stroke((0, 0), (1, 0), (2, 0));
        var result = Assert.Single(rig.Results);
        Assert.Equal(0, rig.Line.positionCount);
        Assert.Null(result.BaseSpline);

        // A lift with no stroke under way changes nothing.
        rig.Board.EnableDrawing = false;
        rig.Input.Press(Rig.Screen(0, 0));
        rig.T.Step();
        // Drawing is switched back on between press and lift, so the lift is heard but has no
        // stroke to end; the count stays at one.
        rig.Board.EnableDrawing = true;
        rig.Input.Release();
        rig.T.Step();
        Assert.Single(rig.Results);
    }

    [Fact]
    public void A_disabled_or_destroyed_board_hears_no_finger_and_an_enabled_one_completes_each_stroke_once()
    {
        using var rig = new Rig();
        // Switched off, then off and on, twice: only the strokes made while on complete, once each.
        bool[] on = { false, true, true };
        for (int i = 0; i < on.Length; i++)
        {
            // Each round switches the board off before setting its state, so a subscription left
            // over from an earlier round would show up as an extra result.
            rig.Board.enabled = false;
            rig.Board.enabled = on[i];
            rig.Stroke((0, i), (1, i), (2, i));
            // The expected count is the number of rounds switched on so far: 0, 1, 2.
            Assert.Equal(on.Take(i + 1).Count(b => b), rig.Results.Count);
            Assert.False(rig.Board.IsDrawing);
        }
        var curves = rig.Board.GetComponentsInChildren<SplineComputer>();
        Assert.Equal(2, curves.Length);
        Assert.All(curves, c => Assert.Single(c.GetComponents<TubeGenerator>()));

        // Only the board component is destroyed, not its object. The step lets that take effect
        // before the next stroke, which must leave the count at 2.
        EngineObject.Destroy(rig.Board);
        rig.T.Step();
        rig.Stroke((0, 3), (1, 3), (2, 3));
        Assert.Equal(2, rig.Results.Count);
    }
}
