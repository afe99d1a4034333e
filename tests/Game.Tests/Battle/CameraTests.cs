/*
 * Tests the camera switcher, the camera shake and the on-screen hand marker in small hand-built
 * scenes, and the opening look over the arena in the booted game. In the switcher tests, Rig sets
 * up three virtual cameras, and whichever camera object is active shows which one was chosen. The
 * timed behaviour is checked by counting steps on either side of the moment when a delay should
 * run out.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Battle;

public class CameraTests
{
    /// <summary>
    /// A constant 0 converts to an enum type by itself; the other two values need a cast.
    /// </summary>
    static readonly Bindings.Cameras Default = 0, Fight = (Bindings.Cameras)1, High = (Bindings.Cameras)2;

    sealed class Rig : IDisposable
    {
        public readonly TestRuntime Test = new();
        public readonly CameraSwitcher Switcher;
        public readonly Dictionary<Bindings.Cameras, GameObject> Cams = new();

        public Rig()
        {
            Switcher = new GameObject("CameraSwitcher").AddComponent<CameraSwitcher>();
            foreach (var id in new[] { Default, Fight, High })
            {
                var cam = new GameObject("Cam" + (int)id);
                // Only the default camera's object starts active. The switcher's list is filled
                // before the first step, so the cameras are in place when it begins to run.
                cam.SetActive(id == Default);
                Cams[id] = cam;
                Switcher.m_Configs.Add(new CameraSwitcher.Config { VCam = cam.AddComponent<VirtualCamera>(), Camera = id });
            }
            Test.Step();
        }

        /// <summary>
        /// All active cameras are returned, so a comparison with one id also fails when two are on
        /// at once or none is.
        /// </summary>
        public Bindings.Cameras[] Active => Cams.Where(c => c.Value.activeSelf).Select(c => c.Key).ToArray();

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void Switching_to_the_current_camera_does_nothing_and_schedules_no_switch_back()
    {
        using var rig = new Rig();
        // The default camera is already current. Had this call planned a return after 0.5 s, it
        // would undo the permanent switch to Fight during the 60 steps below.
        rig.Switcher.SwitchCameraTemporary(Default, 0.5f);
        rig.Switcher.SwitchCameraPermanent(Fight);
        rig.Test.Step(60);
        Assert.Equal(new[] { Fight }, rig.Active);
        Assert.Equal(Fight, rig.Switcher.CurrentCamera);
    }

    [Fact]
    public void A_temporary_switch_returns_to_the_camera_before_it_even_after_a_permanent_switch()
    {
        using var rig = new Rig();
        rig.Switcher.SwitchCameraTemporary(Fight, 0.5f);
        Assert.Equal(new[] { Fight }, rig.Active);
        rig.Switcher.SwitchCameraPermanent(High);
        Assert.Equal(new[] { High }, rig.Active);
        // The 0.5 s delay must still be running after 20 steps and be over after 32. The permanent
        // switch to High neither cancels the return nor changes its target.
        rig.Test.Step(20);
        Assert.Equal(new[] { High }, rig.Active);
        rig.Test.Step(12);
        Assert.Equal(new[] { Default }, rig.Active);
        Assert.Equal(Default, rig.Switcher.CurrentCamera);
    }

    [Fact]
    public void A_second_shake_during_a_running_one_has_no_effect()
    {
        using var test = new TestRuntime();
        var shaker = new GameObject("Shaker").AddComponent<CameraShaker>();
        var cam = new GameObject("Camera");
        var camera = cam.AddComponent<Camera>();
        shaker.shake(cam, 0.5f, 1f, 10);
        var first = shaker.shakeTween;
        test.Step(10);
        // Longer and stronger than the running shake, so it would show if it took over: the tween
        // would be a different one, and a 2-second shake would outlast the steps below.
        shaker.shake(cam, 2f, 5f, 30);
        Assert.Same(first, shaker.shakeTween);
        test.Step(40);
        Assert.False(shaker.IsShaking);
        Assert.True(camera.shakeOffset.Length() < 1e-3f, "the shake fades out where it started");
        // Once the first shake is over a new one is accepted, which the new tween proves.
        shaker.shake(cam, 0.5f, 1f, 10);
        Assert.NotSame(first, shaker.shakeTween);
    }

    [Fact]
    public void The_hand_follows_the_finger_and_a_quick_retouch_keeps_it_without_a_flicker()
    {
        using var test = new TestRuntime();
        var input = ScriptedInput.Install(test.Runtime);
        var canvas = UIFactory.CreateCanvas("Overlay");
        var hand = UIFactory.CreateRect("Hand", canvas.transform, new System.Numerics.Vector2(100, 100));
        hand.gameObject.SetActive(false);
        var marker = new GameObject("HandMarker").AddComponent<CPIHandMarker>();
        marker.m_HandParent = hand;
        marker.m_DisableHandAfter = 0.5f;
        var seen = new List<bool>();

        input.Press(new System.Numerics.Vector2(300, 400));
        test.Step(2);
        Assert.True(hand.gameObject.activeSelf);
        Assert.True(System.Numerics.Vector2.Distance(new(300, 400), hand.screenPosition) < 1f);
        input.Release();
        // The hand's state is noted after each step, so even a single hidden step would be caught.
        // Ten steps are less than the 0.5 s delay, so the hand is still showing when the second
        // touch comes.
        for (int i = 0; i < 10; i++) { test.Step(); seen.Add(hand.gameObject.activeSelf); }
        input.Press(new System.Numerics.Vector2(500, 600));
        // These steps run past the moment when the first release would have hidden the hand, so
        // the new touch must have called that off.
        for (int i = 0; i < 40; i++) { test.Step(); seen.Add(hand.gameObject.activeSelf); }
        Assert.All(seen, Assert.True);
        input.Release();
        test.Step(40);
        Assert.False(hand.gameObject.activeSelf);
    }
}

public class ArenaGlanceTests
{
    [Fact]
    public void As_play_begins_the_camera_takes_in_the_arena_for_a_moment_then_follows_the_player_again()
    {
        using var t = new TestRuntime();
        using var log = Log.Capture();
        PaintArena.Game.Content.GameBoot.Start(t.Runtime, new PaintArena.Game.Content.BootOptions { Headless = true, Autoplay = true, Scene = PaintArena.Game.Content.SceneContent.Battle, Level = 13 });
        var ui = Halvo.Tech.HalvoSDK.Instance.GetManager<Halvo.Tech.UIManager>();
        // Autoplay has to get past the start screen first. The limit of 600 steps ends the wait if
        // it does not, and the camera check below then decides.
        for (int i = 0; i < 600 && ui.CurrentScreenType != Halvo.Tech.Bindings.GameCanvasScreenTypes.GameScreen; i++) t.Step();
        t.Step();
        var switcher = Halvo.Tech.CameraSwitcher.Instance;
        Assert.Equal(Halvo.Tech.Bindings.Cameras.FightCamera, switcher.CurrentCamera);
        var fight = EngineObject.FindObjectsOfType<VirtualCamera>().Single(v => v.name == "FightCamera");
        Assert.True(fight.gameObject.activeSelf);
        t.Step(95); // 1.5 s of real time
        Assert.Equal(Halvo.Tech.Bindings.Cameras.DefaultCamera, switcher.CurrentCamera);
        Assert.False(fight.gameObject.activeSelf);
        // The log is captured from before the boot, so errors logged while starting up count as
        // well.
        Assert.Empty(log.Errors);
    }
}
