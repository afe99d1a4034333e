/*
 * Compares the view used for drawing with the camera's own calculations, and checks how meshes are
 * swapped for lighter ones with distance. The first test projects points through the view matrix
 * by hand and expects the pixel that WorldToScreenPoint gives. The second moves one object away
 * and counts the triangles of the mesh picked for it. Both work on numbers alone and open no
 * window.
 */
using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Desktop.Tests;

/// <summary>What the window draws and what the engine's camera maths says must agree, or taps
/// and rays would miss what the player sees.</summary>
public class FrameViewTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_drawn_projection_puts_points_where_the_camera_says_they_are(bool orthographic)
    {
        string dir = Path.Combine(Path.GetTempPath(), "paintarena-frameview", Guid.NewGuid().ToString("N"));
        using var runtime = new Runtime(new RuntimeOptions { DataPath = dir, Seed = 1 });
        try
        {
            // Matches the size given to FrameView below, because both results are compared in
            // pixels.
            Screen.SetSize(540, 960);
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            // Position and angles are uneven on purpose of the check: with a camera straight on an
            // axis, a swapped sign or axis could go unnoticed.
            go.transform.SetPositionAndRotation(new Vector3(2, 9, -11), Quaternion.Euler(38, -12, 0));
            var cam = go.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            cam.orthographic = orthographic;
            cam.orthographicSize = 6f;
            var view = new FrameView(cam, 540, 960);

            var points = new[] { new Vector3(0, 0, 0), new Vector3(3, 1, 2), new Vector3(-4, 0, 6), new Vector3(1, 2, -3) };
            float lastDepth = float.NegativeInfinity;
            // Sorted by the camera's own distance, nearest first, so the drawn depth has to rise
            // strictly from point to point.
            foreach (var p in points.OrderBy(p => cam.WorldToScreenPoint(p).Z))
            {
                var clip = Vector4.Transform(new Vector4(p, 1f), view.viewProjection);
                // W has to be positive before dividing by it; a negative one would mirror the
                // point through the centre.
                Assert.True(clip.W > 0f);
                var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
                // Maps -1..1 to pixels with Y going up: X 0 becomes 270 and Y 1 becomes 960.
                var drawn = new Vector2((ndc.X + 1f) * 0.5f * 540f, (ndc.Y + 1f) * 0.5f * 960f);
                var said = cam.WorldToScreenPoint(p);
                Assert.True(Vector2.Distance(drawn, new Vector2(said.X, said.Y)) < 0.05f, $"{p}: drawn at {drawn}, camera says {said}");
                Assert.True(ndc.Z > lastDepth, "nearer points must have smaller depth");
                lastDepth = ndc.Z;
            }

            // The near and far planes bound OpenGL's depth range.
            Vector3 Along(float d) => cam.transform.position + cam.transform.forward * d;
            float DepthAt(float d)
            {
                var c = Vector4.Transform(new Vector4(Along(d), 1f), view.viewProjection);
                return c.Z / c.W;
            }
            // OpenGL depth runs from -1 at the near plane to 1 at the far plane, compared here to
            // three decimals.
            Assert.Equal(-1f, DepthAt(cam.nearClipPlane), 3);
            Assert.Equal(1f, DepthAt(cam.farClipPlane), 3);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

public class LodChainTests
{
    [Fact]
    public void Round_shapes_get_lighter_as_they_shrink_on_screen_and_custom_meshes_stay()
    {
        string dir = Path.Combine(Path.GetTempPath(), "paintarena-lod", Guid.NewGuid().ToString("N"));
        using var runtime = new Runtime(new RuntimeOptions { DataPath = dir, Seed = 1 });
        try
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            var view = new FrameView(cam, 540, 960);
            var lods = new LodChains();
            var t = new GameObject("voxel").transform;
            t.localScale = new Vector3(0.9f);
            // Moves the same object and counts what is picked at that distance; three indices make
            // one triangle.
            int Triangles(float distance)
            {
                t.position = new Vector3(0, 0, distance);
                return lods.Pick(Mesh.RoundedCube, t, view, view.pixelsPerUnitAtOne).triangles.Length / 3;
            }
            int near = Triangles(3f), middle = Triangles(15f), far = Triangles(60f);
            // Close up the full mesh has to be kept, so the savings cost no visible detail there.
            Assert.Equal(Mesh.RoundedCube.triangles.Length / 3, near);
            Assert.True(middle < near && far < middle, $"{near} > {middle} > {far}");
            Assert.True(far <= 20, $"a far voxel still has {far} triangles");

            var tube = PrimitiveMesh.CreateSphere(0.5f, 24, 16); // not a shared shape: drawn as given
            t.position = new Vector3(0, 0, 200f);
            // Expects the very same mesh object at 200 units, well beyond the 60 at which the
            // rounded cube is already reduced.
            Assert.Same(tube, lods.Pick(tube, t, view, view.pixelsPerUnitAtOne));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
