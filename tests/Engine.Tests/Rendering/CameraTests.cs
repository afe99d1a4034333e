/*
 * Checks what the camera side of the engine computes: screen and world mapping, the brain's choice
 * and blending of virtual cameras, follow and shake, then fog amounts and the choice of main
 * camera. Each test opens its own TestRuntime before making any object, and steps frames where the
 * result depends on time. Expected values come from geometry or from frame counts at 60 frames a
 * second, so another step length would break the timed checks.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(Vector3 pos, Quaternion rot, string tag = "MainCamera")
    {
        var go = new GameObject("Main Camera") { tag = tag };
        go.transform.SetPositionAndRotation(pos, rot);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Screen_and_world_points_map_both_ways_in_the_left_handed_frame()
    {
        using var rt = new TestRuntime();
        Screen.SetSize(540, 960);
        var cam = MakeCamera(new Vector3(0, 10, -10), Quaternion.Euler(45, 0, 0));
        Assert.Same(cam, Camera.main);

        // Straight ahead is the middle of the screen; +X (right in a left-handed frame) is to the right.
        Vector3 ahead = cam.transform.position + cam.transform.forward * 10f;
        var s = cam.WorldToScreenPoint(ahead);
        Assert.Equal(270f, s.X, 0.01f);
        Assert.Equal(480f, s.Y, 0.01f);
        Assert.Equal(10f, s.Z, 0.001f);
        Assert.True(cam.WorldToScreenPoint(ahead + Vector3.UnitX).X > 270f);
        Assert.True(cam.WorldToScreenPoint(ahead + Vector3.UnitY).Y > 480f);

        // Z is depth in world units along the view axis, not pixels; without it a screen point
        // would name a whole line.
        var corner = new Vector3(40, 900, 7);
        var world = cam.ScreenToWorldPoint(corner);
        var back = cam.WorldToScreenPoint(world);
        Assert.True(Vector3.Distance(corner, back) < 0.01f, $"{back}");

        // A ray through a screen point hits what is drawn there: the ground point below the corner.
        var ground = cam.ScreenToWorldPoint(new Vector3(100, 200, 12));
        var ray = cam.ScreenPointToRay(new Vector2(100, 200));
        // Depth 12 is measured along the view axis, but this point lies off centre, so its
        // distance along the ray is longer. Projecting onto the ray gives that distance, provided
        // the direction has length one.
        float along = Vector3.Dot(ground - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), ground) < 0.01f);

        // Vertical field of view: the top edge at distance d is tan(fov/2) * d above the axis.
        cam.transform.rotation = Quaternion.Identity;
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 2f));
        // The camera stands at y 10 and is expected to have a 60 degree field by default, so the
        // edge is at 10 + tan(30) * 2, about 11.155.
        Assert.Equal(10f + MathF.Tan(30f * Mathf.Deg2Rad) * 2f, top.Y, 0.001f);
    }

    [Fact]
    public void The_brain_cuts_to_the_first_view_and_eases_to_each_newly_activated_one()
    {
        using var rt = new TestRuntime();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var brain = cam.gameObject.AddComponent<CameraBrain>();
        brain.blendTime = 0.5f;
        brain.blendEase = Ease.Linear;

        VirtualCamera Virtual(string n, Vector3 p, float fov)
        {
            var go = new GameObject(n);
            go.transform.position = p;
            var v = go.AddComponent<VirtualCamera>();
            v.fieldOfView = fov;
            return v;
        }
        var def = Virtual("DefaultCamera", new Vector3(0, 10, -10), 60f);
        var zoom = Virtual("Zoom", new Vector3(0, 4, -4), 40f);
        // Switched off before the first step, so def is the one candidate for the opening cut and
        // zoom counts as the newer one once switched on again.
        zoom.gameObject.SetActive(false);
        rt.Step();
        Assert.Equal(def.transform.position, cam.transform.position);
        Assert.Same(def, brain.activeVirtualCamera);

        zoom.gameObject.SetActive(true); // most recently activated wins at equal priority
        rt.Step();
        rt.Runtime.Clock.timeScale = 0f; // blends run on real time
        rt.Step(15);                     // 0.25 s of a 0.5 s blend
        Assert.True(brain.isBlending);
        // Halfway from 10 to 4 is 7, and from 60 to 40 is 50. One frame moves these by 0.2 and
        // about 0.67, so the tolerances allow less than one frame of drift.
        Assert.Equal(7f, cam.transform.position.Y, 0.15f);
        Assert.Equal(50f, cam.fieldOfView, 0.6f);
        rt.Step(15);
        Assert.False(brain.isBlending);
        Assert.Equal(zoom.transform.position, cam.transform.position);
        Assert.Equal(40f, cam.fieldOfView);

        def.priority = 20; // priority outranks recency
        // These 40 steps last about 0.67 s, enough for the 0.5 s blend back, which also runs while
        // the clock is stopped.
        rt.Step(40);
        Assert.Equal(def.transform.position, cam.transform.position);
    }

    [Fact]
    public void A_virtual_camera_follows_and_looks_at_its_targets_with_offsets()
    {
        using var rt = new TestRuntime();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.gameObject.AddComponent<CameraBrain>();
        var player = new GameObject("player");
        var v = new GameObject("vcam").AddComponent<VirtualCamera>();
        v.Follow = player.transform;
        v.LookAt = player.transform;
        v.followOffset = new Vector3(0, 6, -6);
        v.lookAtOffset = new Vector3(0, 1, 0);

        player.transform.position = new Vector3(3, 0, 5);
        rt.Step();
        // The target plus followOffset: (3, 0, 5) + (0, 6, -6). One step after the player moved is
        // enough, so following has no lag here.
        Assert.Equal(new Vector3(3, 6, -1), cam.transform.position);
        Vector3 toTarget = Vector3.Normalize(new Vector3(3, 1, 5) - cam.transform.position);
        Assert.True(Vector3.Dot(cam.transform.forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void A_shake_moves_only_the_view_offset_and_settles_back_to_zero()
    {
        using var rt = new TestRuntime();
        var cam = MakeCamera(new Vector3(1, 2, 3), Quaternion.Identity);
        var tween = cam.DOShakePosition(0.5f, 0.4f, 20, 0f, true);
        float biggest = 0f;
        // Twenty frames cover about 0.33 s of the 0.5 s shake, so it is still running while
        // sampled. The largest offset is kept because a single frame may fall near zero.
        for (int i = 0; i < 20; i++)
        {
            rt.Step();
            biggest = MathF.Max(biggest, cam.shakeOffset.Length());
            Assert.True(cam.shakeOffset.Length() <= 0.4001f);
        }
        Assert.True(biggest > 0.15f);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
        rt.Step(30);
        Assert.False(tween.IsActive());
        Assert.Equal(Vector3.Zero, cam.shakeOffset);
    }
}

public class EnvironmentTests
{
    /// <summary>
    /// Linear runs from 0 at distance 10 to 1 at 30, clamped outside, so 20 gives 0.5. The
    /// exponential modes use density times distance, squared in the second: at 20 that product is 1
    /// and both agree, so the row at 10, with 0.5 squared = 0.25, is what tells them apart.
    /// </summary>
    public static TheoryData<FogMode, float, float> Fog() => new()
    {
        // mode, distance, fog amount (start 10, end 30, density 0.05)
        { FogMode.Linear, 5f, 0f },
        { FogMode.Linear, 20f, 0.5f },
        { FogMode.Linear, 40f, 1f },
        { FogMode.Exponential, 20f, 1f - MathF.Exp(-1f) },
        { FogMode.ExponentialSquared, 20f, 1f - MathF.Exp(-1f) },
        { FogMode.ExponentialSquared, 10f, 1f - MathF.Exp(-0.25f) },
    };

    [Theory, MemberData(nameof(Fog))]
    public void Fog_thickens_with_distance_by_its_mode(FogMode mode, float distance, float expected)
    {
        using var rt = new TestRuntime();
        RenderSettings.fogMode = mode;
        RenderSettings.fogStartDistance = 10f;
        RenderSettings.fogEndDistance = 30f;
        RenderSettings.fogDensity = 0.05f;
        var env = rt.Runtime.GetSystem<RenderEnvironment>();
        // Nothing above switches fog on, so this relies on fog being on in a fresh runtime.
        Assert.Equal(expected, env.FogAmount(distance), 4);
        RenderSettings.fog = false;
        Assert.Equal(0f, env.FogAmount(distance));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_a_disabled_camera_is_not_main()
    {
        using var rt = new TestRuntime();
        var other = new GameObject("Overlay").AddComponent<Camera>();
        Assert.Same(other, Camera.main); // nothing tagged: the first camera
        var main = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Same(other, Camera.main);
        // Disabling also takes the camera out of allCameras, which is why one of the two is left.
        Assert.Single(Camera.allCameras);
    }
}
