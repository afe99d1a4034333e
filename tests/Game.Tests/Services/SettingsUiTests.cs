/*
 * Works the sound and vibration switches and the settings panel through toggles and scripted
 * touches. A switch is an object with an On child and an Off child, and its visible state is read
 * from which of them is active. Frames are stepped after building and after each press or release
 * so that components and input are processed. The restart test runs two runtimes in turn on one
 * data folder, so the second can know the first one's choice only from disk.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class SettingsUiTests
{
    static (VolumeController Sound, HaptikController Vibration) MakeSwitches()
    {
        // The children go on before the controller and in this order, since ShowsOn takes child 0
        // as On and child 1 as Off.
        static T Switch<T>(string name) where T : Behaviour, new()
        {
            var go = new GameObject(name);
            new GameObject("On").transform.SetParent(go.transform, false);
            new GameObject("Off").transform.SetParent(go.transform, false);
            return go.AddComponent<T>();
        }
        return (Switch<VolumeController>("Sound"), Switch<HaptikController>("Vibration"));
    }

    /// <summary>
    /// Both children are checked, so a switch that shows both or neither does not count as on.
    /// </summary>
    static bool ShowsOn(Behaviour b) => b.transform.GetChild(0).gameObject.activeSelf && !b.transform.GetChild(1).gameObject.activeSelf;

    [Fact]
    public void Switches_start_on_and_a_sound_switched_off_stays_off_after_a_restart()
    {
        // A new folder for each run keeps stores of other runs out of the result, while both
        // runtimes below share it.
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new Runtime(new RuntimeOptions { DataPath = data }))
            {
                // The rig is not disposed here: it was handed a runtime, so it owns none, and the
                // using block ends that runtime.
                var rig = new SdkRig(first, null, typeof(DBManager), typeof(SettingsManager));
                var (sound, vibration) = MakeSwitches();
                rig.Step();
                Assert.True(ShowsOn(sound));
                Assert.True(ShowsOn(vibration));
                sound.Toggle();
                Assert.False(ShowsOn(sound));
                Assert.False(rig.Get<SettingsManager>().CanPlaySound);
                first.SetFocus(false); // the store reaches the disk when the game loses focus
            }
            using (var second = new Runtime(new RuntimeOptions { DataPath = data }))
            {
                var rig = new SdkRig(second, null, typeof(DBManager), typeof(SettingsManager));
                var (sound, vibration) = MakeSwitches();
                rig.Step();
                Assert.False(ShowsOn(sound));
                // Only the sound was toggled, so the restart must not carry its state over to the
                // vibration switch.
                Assert.True(ShowsOn(vibration));
            }
        }
        finally
        {
            // Clean-up is best effort. A locked or missing folder raises an IOException, which
            // would otherwise hide the real result of the test.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Settings_panel_closes_on_a_touch_outside_the_interface_only()
    {
        using var rig = new SdkRig();
        var input = ScriptedInput.Install(rig.Runtime);
        var canvas = UIFactory.CreateCanvas("Canvas");
        // The image reaches 200 units either side of the centre at (540, 960), so a touch at (100,
        // 100) misses it. It is not part of the panel: a touch on other interface elements must
        // leave the panel open too.
        UIFactory.CreateImage("Badge", canvas.transform, Color.white, new Vector2(400, 400)); // centred on the screen
        var panel = new GameObject("SettingsPanel");
        var a = new GameObject("A");
        a.transform.SetParent(panel.transform, false);
        var handler = panel.AddComponent<SettingsHandler>();
        // Adding the handler hides the child, which was created active.
        Assert.False(a.activeSelf);

        handler.OnClick();
        Assert.True(a.activeSelf);
        // Press and release each get a frame of their own, so that both changes are seen.
        void Tap(Vector2 at) { input.Press(at); rig.Step(); input.Release(); rig.Step(); }
        Tap(new Vector2(540, 960)); // on the interface
        Assert.True(handler.isSettingsOpen);
        Tap(new Vector2(100, 100)); // on the game view
        Assert.False(handler.isSettingsOpen);
        Assert.False(a.activeSelf);
        Tap(new Vector2(100, 100)); // a closed panel stays closed
        Assert.False(a.activeSelf);
    }
}

public class HaptikClickTests
{
    [Fact]
    public void Vibration_switch_flips_when_its_collider_is_pressed_and_released()
    {
        using var rig = new SdkRig(typeof(DBManager), typeof(SettingsManager));
        var input = ScriptedInput.Install(rig.Runtime);
        var cam = new GameObject("Camera");
        // The tag marks the camera used for picking. From z = -10 it looks at the switch at the
        // origin, so the centre of the screen falls on the collider.
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var sw = new GameObject("Vibration");
        new GameObject("On").transform.SetParent(sw.transform, false);
        new GameObject("Off").transform.SetParent(sw.transform, false);
        sw.AddComponent<BoxCollider>();
        var haptik = sw.AddComponent<HaptikController>();
        rig.Step();
        var centre = new Vector2(540, 960);

        input.Press(centre); rig.Step(); input.Release(); rig.Step();
        // This click turns vibration from on to off. The two broken clicks below must leave it
        // off, as a wrongly accepted one would turn it on again.
        Assert.False(haptik.isVibrationOn);
        Assert.False(rig.Get<SettingsManager>().CanPlayHaptik);

        input.Press(centre); rig.Step(); input.Move(new Vector2(50, 50)); rig.Step(); input.Release(); rig.Step();
        Assert.False(haptik.isVibrationOn); // released elsewhere: no click

        input.Press(new Vector2(50, 50)); rig.Step(); input.Move(centre); rig.Step(); input.Release(); rig.Step();
        Assert.False(haptik.isVibrationOn); // pressed elsewhere: no click
    }
}
