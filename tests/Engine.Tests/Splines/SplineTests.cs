/*
 * Tests spline sampling, measuring and projection, and the tube mesh built along a spline. Make
 * creates each computer and rebuilds it at once, so that a test can query it straight away; Near
 * compares points within a tolerance. Expected values come from simple layouts such as a straight
 * line of length 10 or four points around the origin. The tube test also steps the runtime,
 * because there the mesh has to catch up with a changed spline.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Splines;

public class SplineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// runtime, ready before Make adds an object to it.
    /// </summary>
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Close comes after SetPoints since it acts on the points already there, and the rebuild comes
    /// last so that it takes in every setting.
    /// </summary>
    static SplineComputer Make(SplineType type, SplineSampleMode mode, bool closed, params Vector3[] points)
    {
        var sc = new GameObject("spline").AddComponent<SplineComputer>();
        sc.type = type;
        sc.sampleRate = 20;
        sc.sampleMode = mode;
        sc.SetPoints(points.Select(p => new SplinePoint(p)).ToArray());
        if (closed) sc.Close();
        sc.RebuildImmediate();
        return sc;
    }

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(SplineType.BSpline, SplineSampleMode.Uniform)]
    [InlineData(SplineType.CatmullRom, SplineSampleMode.Uniform)]
    [InlineData(SplineType.Linear, SplineSampleMode.Default)]
    public void On_a_straight_two_point_spline_fractions_are_shares_of_the_length(SplineType type, SplineSampleMode mode)
    {
        var sc = Make(type, mode, false, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        Assert.Equal(10f, sc.CalculateLength(), 3);
        // The offsets on X and Y drop out: the nearest point on the line is z = 3, which is 3 / 10
        // of its length.
        Assert.Equal(0.3, sc.Project(new Vector3(2, 5, 3)), 3);
        // Points beyond either end project onto that end, so z = -4 gives 0 and z = 14 gives 1.
        Assert.Equal(0.0, sc.Project(new Vector3(0, 0, -4)), 6);
        Assert.Equal(1.0, sc.Project(new Vector3(1, 0, 14)), 6);
        Assert.Equal(0.5, sc.Travel(0, sc.CalculateLength() / 2f), 3);
        Assert.Equal(1.0, sc.Travel(0.5, 100f), 6);              // an open curve stops at its end
        // Half way is 5 units along; going back 3 leaves 2 of 10.
        Assert.Equal(0.2, sc.Travel(0.5, 3f, Spline.Direction.Backward), 3);
        Near(new Vector3(0, 0, 5), sc.EvaluatePosition(0.5));
        Near(Vector3.UnitZ, sc.EvaluateDirection(0.0));           // an open B-spline starts at rest: still a direction
        Near(Vector3.UnitZ, sc.EvaluateDirection(1.0));
    }

    [Fact]
    public void Travel_on_a_bent_curve_covers_the_distance_asked()
    {
        var sc = Make(SplineType.BSpline, SplineSampleMode.Default, false,
            new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 5, 20));
        double p = sc.Travel(0.1, 4f);
        // Measures the stretch just travelled, so Travel and CalculateLength are held to the same
        // idea of distance.
        Assert.Equal(4f, sc.CalculateLength(0.1, p), 2);
        // Points on the curve project to their own fraction.
        foreach (double f in new[] { 0.0, 0.27, 0.5, 0.81, 1.0 })
            Assert.Equal(f, sc.Project(sc.EvaluatePosition(f)), 3);
    }

    [Fact]
    public void A_closed_circle_of_points_runs_around_its_centre()
    {
        // Four points around the origin, counter-clockwise seen from above (x to z).
        var sc = Make(SplineType.BSpline, SplineSampleMode.Uniform, true,
            new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 0, -1));
        var start = sc.Evaluate(0.0);
        // A B-spline is drawn inside its points, so the start is only asked to lie beyond 0.5 on
        // X, not at the point (1, 0, 0) itself.
        Assert.True(start.position.X > 0.5f && MathF.Abs(start.position.Z) < 1e-4f);
        Near(Vector3.UnitZ, start.forward);                      // heading from (1,0,0) towards (0,0,1)
        // A quarter of the way round, the curve is next to (0, 0, 1) and heads for (-1, 0, 0).
        Near(-Vector3.UnitX, sc.Evaluate(0.25).forward, 2e-3f);
        Near(start.position, sc.EvaluatePosition(1.0));          // closed: the end meets the start
        // A quarter of the length from 0.875 gives 1.125, which becomes 0.125 on a closed curve.
        Assert.Equal(0.125, sc.Travel(0.875, sc.CalculateLength() / 4f), 3); // wraps past the seam
        // The frame: up stays the point normal and the rotation turns forward onto the direction.
        Near(Vector3.UnitY, start.up);
        Near(start.forward, Vector3.Transform(Vector3.UnitZ, start.rotation));
    }

    [Fact]
    public void Open_b_splines_pass_through_their_end_points_and_the_point_fractions_find_them()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 4), new Vector3(6, 2, 4), new Vector3(9, 0, 0) };
        var sc = Make(SplineType.BSpline, SplineSampleMode.Uniform, false, pts);
        Near(pts[0], sc.Evaluate(0).position);
        // An integer argument is a point index, not a fraction: here 3, the last of four points.
        Near(pts[3], sc.Evaluate(pts.Length - 1).position);
        var cr = Make(SplineType.CatmullRom, SplineSampleMode.Uniform, false, pts);
        // A Catmull-Rom curve passes through all its points, so the inner ones are checked too,
        // which the B-spline above would miss.
        for (int i = 0; i < pts.Length; i++) Near(pts[i], cr.Evaluate(i).position, 2e-3f);
    }

    [Fact]
    public void Local_splines_follow_their_object_and_world_points_round_trip()
    {
        var sc = Make(SplineType.Linear, SplineSampleMode.Default, false, new Vector3(0, 0, 0), new Vector3(0, 0, 4));
        // Set before the object moves, so the points count as local and travel with it.
        sc.space = SplineComputer.Space.Local;
        sc.transform.position = new Vector3(10, 0, 0);
        sc.transform.rotation = Quaternion.Euler(0, 90, 0);
        // The turn of 90 degrees about Y takes (0, 0, 4) to (4, 0, 0), and the position adds 10 on
        // X.
        Near(new Vector3(14, 0, 0), sc.EvaluatePosition(1));
        Near(Vector3.UnitX, sc.EvaluateDirection(0.5));
        Near(new Vector3(14, 0, 0), sc.GetPointPosition(1));
        Near(new Vector3(0, 0, 4), sc.GetPointPosition(1, SplineComputer.Space.Local));

        // Without a space argument the point is given in world coordinates. The new leg of 3 units
        // joins the 4 already there, hence the length of 7 below.
        sc.SetPoint(2, new SplinePoint(new Vector3(14, 0, 3)));  // past the end: the list grows
        Assert.Equal(3, sc.pointCount);
        Near(new Vector3(14, 0, 3), sc.EvaluatePosition(1));
        Assert.Equal(7f, sc.CalculateLength(), 3);
    }

    [Theory]
    [InlineData(TubeCap.None)]
    [InlineData(TubeCap.Flat)]
    [InlineData(TubeCap.Round)]
    public void A_tube_wraps_the_curve_at_its_radius_with_faces_turned_outward(TubeCap caps)
    {
        var sc = Make(SplineType.BSpline, SplineSampleMode.Uniform, false, new Vector3(0, 0, 0), new Vector3(0, 0, 4));
        var tube = sc.gameObject.AddComponent<TubeGenerator>();
        tube.spline = sc;
        tube.radius = 0.5f;
        tube.sides = 8;
        tube.caps = caps;
        var v = tube.vertices;
        var tris = tube.triangles;
        Assert.Equal(v.Length, tube.normals.Length);
        Assert.Equal(0, tris.Length % 3);
        // Each gap between neighbouring samples needs 8 sides of 2 triangles with 3 indices, 48 in
        // all. This is a lower bound because caps add their own.
        Assert.True(tris.Length >= 3 * 2 * 8 * (sc.sampleCount - 1));

        // Clamped to the ends of the line, so that beyond them the distance is taken from the end
        // point, as a round cap needs.
        static Vector3 Axis(Vector3 p) => new(0, 0, Math.Clamp(p.Z, 0f, 4f));
        // A round cap adds the radius of 0.5 at both ends, which makes the allowed range of Z -0.5
        // to 4.5; otherwise it is 0 to 4.
        float reach = caps == TubeCap.Round ? 4.5f : 4f;
        Assert.All(v, p => Assert.True(Vector3.Distance(p, Axis(p)) <= 0.5f + 1e-4f && p.Z >= 4f - reach - 1e-4f && p.Z <= reach + 1e-4f));
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            // Such a triangle has no usable normal, so its direction cannot be judged.
            if (n.LengthSquared() < 1e-12f) continue;             // the pole of a round cap
            Vector3 centroid = (a + b + c) / 3f;
            // The middle of the tube is (0, 0, 2). The shape is convex, so an outward face points
            // away from it.
            Assert.True(Vector3.Dot(n, centroid - new Vector3(0, 0, 2)) > 0f, $"triangle {i / 3} faces inward");
        }
        var shown = tube.GetComponent<MeshRenderer>();
        Assert.Same(tube.mesh, shown.mesh);
        Assert.Equal(v.Length, shown.mesh.vertexCount);
        int before = tube.version;
        sc.SetPoint(1, new SplinePoint(new Vector3(0, 0, 8)));
        // Unlike the immediate rebuild in Make, this one is given a frame to reach the tube.
        sc.Rebuild();
        m_World.Step(1);                                         // the tube follows within the frame
        Assert.True(shown.mesh.vertices.Max(p => p.Z) > 7.9f);
        Assert.True(tube.version > before);
    }
}
