/*
 * Runs the demo scenes headless and checks what they contain and show after a given number of
 * frames. The scene tests boot through GameBoot, step the runtime and then find objects by type or
 * name, since nothing is handed back by the boot. One group lets the scripted finger play and then
 * leaves for the battle scene, another breaks an asset in a private copy of the assets folder and
 * reads the caption and log. DemoTouch is tested on its own against a real touch. The framing
 * tests resize the window and compare projected world points with interface rectangles in screen
 * pixels or view fractions. A step is a sixtieth of a second, so 600 of them make ten seconds.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Modules;

/// <summary>Each play module's demo scene, started as `--scene NAME` starts it and left to its scripted finger.</summary>
public class DemoSceneTests
{
    [Theory]
    [InlineData("DrawingBoard")]
    [InlineData("Motion")]
    [InlineData("Runner")]
    [InlineData("ForwardStack")]
    [InlineData("Blueprints")]
    [InlineData("Interaction")]
    public void A_demo_scene_plays_on_its_own_without_errors(string scene)
    {
        using var t = new TestRuntime();
        // Capture starts before the boot, so errors logged while the scene is being built count as
        // well.
        using var log = Log.Capture();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = scene });
        t.Step(600);

        Assert.Empty(log.Errors);
        // Still being in the same scene shows that the scripted finger did not leave the demo by
        // itself.
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        switch (scene)
        {
            case "DrawingBoard":
                Assert.NotNull(EngineObject.FindObjectOfType<TubeGenerator>());
                break;
            case "Motion":
                // The slowed clock is also what gives the time scale check at the end its force:
                // leaving has to bring 0.25 back to 1.
                Assert.Equal(0.25f, Time.timeScale);
                Assert.All(EngineObject.FindObjectsOfType<RotateTransform>(), r => Assert.NotEqual(0f, r.transform.rotation.eulerAngles.Z));
                break;
            case "Runner":
                var runner = EngineObject.FindObjectOfType<RunnerPlayerController>();
                // The runner and the level controller must share one spline object; an equal copy
                // would not pass.
                Assert.Same(runner.Spline, HCController.Instance.LevelSpline);
                // The track is the module's three pieces chained by the spline level build.
                var pieces = EngineObject.FindObjectsOfType<HCLevelObject>().OrderBy(p => p.transform.GetSiblingIndex()).ToArray();
                Assert.Equal(3, pieces.Length);
                // Pieces are sorted by sibling index because the search promises no order. Percent
                // 1.0 is a spline's end, so each piece has to start within 0.001 units of where
                // the one before it ends.
                for (int i = 1; i < pieces.Length; i++)
                    Assert.True(Vector3.Distance(pieces[i - 1].Spline.EvaluatePosition(1.0), pieces[i].transform.position) < 1e-3f);
                // The joined track keeps all points of its pieces, including those where two
                // pieces meet, so the counts add up exactly.
                Assert.Equal(pieces.Sum(p => p.Spline.pointCount), runner.Spline.pointCount);
                Assert.Equal(3, EngineObject.FindObjectsOfType<RunnerObjectJumper>().Length);
                Assert.Equal(2, EngineObject.FindObjectsOfType<MoveOnPath>().Length);
                Assert.Equal("LEVEL 1", EngineObject.FindObjectOfType<LevelNumberGUI>().m_LabelText.text);
                // The wide range asks that the run is well under way but not finished, without
                // tying the test to an exact speed.
                Assert.InRange(EngineObject.FindObjectOfType<LevelProgressBar>().progressBar.value, 20f, 90f);
                Assert.True(runner.transform.position.Z > 40f, $"runner at {runner.transform.position}");
                break;
            case "ForwardStack":
                Assert.True(ForwardStackController.Instance.StackManager.CollectedNodes.Count > 3);
                // The chain ran through the first paint gate and the first counting gate.
                Assert.Contains(EngineObject.FindObjectsOfType<Node>(), n => n.m_TweenModel.GetComponent<MeshRenderer>().sharedMaterial.name == "PaintGate");
                Assert.Contains(EngineObject.FindObjectsOfType<ForwardStackScene.CountGate>(), g => g.Passed > 0);
                // The scripted finger has lifted: the slide hand is put away, where the drags left it.
                var hand = EngineObject.FindObjectOfType<HandSliderUI>();
                Assert.False(hand.m_TrackerParent.activeSelf);
                // A hand that had never followed a drag would still be at x = 0.
                Assert.NotEqual(0f, hand.m_Hand.localPosition.X);
                break;
            case "Interaction":
                // Ten seconds in: the host has waited at the first two zones, which have ended.
                var zones = EngineObject.FindObjectsOfType<InteractionZone>();
                Assert.Equal(2, zones.Count(z => z.CurrentStateObject is IZInteractionEnd));
                break;
            case "Blueprints":
                Assert.Equal(12, GameObject.Find(BlueprintSO.BLUEPRINT_OBJECT_NAME).transform.childCount);
                break;
        }

        // Leaving gives the next scene normal time and the player's own input back.
        SceneManager.LoadScene(SceneContent.Battle);
        // The extra frames let the scene change and the old scene's clean-up take effect before
        // the global state is read.
        t.Step(2);
        Assert.Equal(1f, Time.timeScale);
        // The type given is an interface, which no object has as its exact type. With exact
        // matching the check would pass for any backend; with false it rejects whatever implements
        // the interface.
        Assert.IsNotType<IWrappingInputBackend>(InputSystem.Get().backend, exactMatch: false);
    }
}

public class DemoControlsTests
{
    [Fact]
    public void The_motion_demos_PLAY_button_leaves_for_the_game()
    {
        using var t = new TestRuntime();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, NoAds = true, Scene = MotionScene.Name });
        var input = ScriptedInput.Install(t.Runtime);
        t.Step(5);
        // The button is pulsing, so its edges move from frame to frame; pressing the centre does
        // not depend on the phase.
        var play = EngineObject.FindObjectOfType<Pulse>().GetComponent<RectTransform>().screenRect.center;
        input.Press(play);
        // A frame has to pass between press and release, or the interface would not see the button
        // held and then let go.
        t.Step();
        input.Release();
        t.Step(3);
        Assert.Equal(SceneContent.Battle, SceneManager.GetActiveScene().name);
    }
}

/// <summary>A demo built from a broken asset says so on the screen, and the log says what is wrong where.</summary>
public class BrokenDemoAssetTests
{
    /// <summary>
    /// Each row replaces one piece of text in one shipped file and names the caption and the logged
    /// problem to expect. In the Spacing row the replacement turns "Spacing": n into "Spacing": 0,
    /// "Unused": n, which stays valid JSON but carries a zero spacing. In the LastZoneIndex row the
    /// added bracket is followed by a colon, so the file no longer parses and the error speaks of
    /// JSON and not of a field.
    /// </summary>
    [Theory]
    [InlineData("Runner", "config/modules/RunnerModuleConfig.json", "\"Prefab\": \"Runner.Wiggle\"", "\"Prefab\": \"Runner.Wobble\"", "The runner's track could not be read", "m_AvailablePrefabs[1].Prefab")]
    [InlineData("ForwardStack", "config/modules/ForwardStackConfig.json", "\"Name\": \"ForwardStack.Player\"", "\"Name\": \"Other\"", "The forward stack's pieces could not be read", "m_AvailablePrefabs")]
    [InlineData("TileMap", "config/maps/DemoMap.json", "\"Spacing\"", "\"Spacing\": 0, \"Unused\"", "The map could not be read", "Spacing")]
    [InlineData("IdleArcade", "config/idlearcade/World1.json", "\"LastZoneIndex\"", "\"LastZoneIndex\": [", "The idle arcade's worlds could not be read", "not valid JSON")]
    public void A_demo_with_a_broken_asset_says_what_could_not_be_read(string scene, string file, string from, string to, string caption, string problem)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        // The break is made in a copy, as other tests read the shipped folder. The random folder
        // name keeps rows and parallel runs apart.
        string assets = Path.Combine(Path.GetTempPath(), "paintarena-assets", Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // Keeping the relative path rebuilds the folder tree, so the asset paths the game asks
            // for resolve in the copy too.
            string target = Path.Combine(assets, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        string broken = Path.Combine(assets, file);
        string text = File.ReadAllText(broken);
        // Replace returns the text unchanged when nothing matches. Without this check, a reworded
        // asset would leave the demo unbroken and the failure further down would be misleading.
        Assert.Contains(from, text);
        File.WriteAllText(broken, text.Replace(from, to));
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The runtime is made directly because it needs this test's own assets folder. Being
            // declared inside the try, it is disposed before the finally block deletes the
            // folders.
            using var runtime = new Runtime(new RuntimeOptions { DataPath = data, AssetsPath = assets });
            using var log = Log.Capture();
            GameBoot.Start(runtime, new BootOptions { Headless = true, NoAds = true, Scene = scene });
            runtime.Run(5);
            // The comparison is written as a condition so that a failure prints the logged errors,
            // which tell more than two differing captions.
            Assert.True(caption == GameObject.Find("Caption").GetComponent<Text>().text, string.Join("\n", log.Errors));
            // One and the same log entry has to hold both the file name and the problem; two
            // entries with half each do not count.
            Assert.Contains(log.Errors, e => e.Contains(Path.GetFileName(broken)) && e.Contains(problem));
        }
        finally
        {
            // The assets folder exists by now because it was filled before the try. The data
            // folder may never have been created, hence the check before its deletion.
            Directory.Delete(assets, true);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}

public class DemoTouchTests
{
    [Fact]
    public void The_scripted_finger_follows_its_path_and_gives_way_for_good_to_a_real_touch()
    {
        using var t = new TestRuntime();
        var real = ScriptedInput.Install(t.Runtime);
        // Path positions are fractions of the screen, so this size makes them easy to check: (0.2,
        // 0.5) is pixel (200, 1000).
        real.SetScreenSize(1000, 2000);
        t.Step();
        var demo = new GameObject("Demo").AddComponent<DemoTouch>();
        // A key holds a time in seconds, a position and, when true, a lift on arrival. The finger
        // goes down at 0.1 s, slides from x = 0.2 to 0.6 and lifts at 0.5 s, then goes down again
        // at 0.6 s and stays until 2 s.
        demo.Path = new DemoTouch.Key[] { new(0.1f, new(0.2f, 0.5f)), new(0.5f, new(0.6f, 0.5f), true), new(0.6f, new(0.6f, 0.5f)), new(2f, new(0.6f, 0.5f), true) };
        demo.RepeatAfter = 0f;

        t.Step(18); // 0.3 s: half-way along the first stroke
        var finger = Assert.Single(TouchInput.Fingers);
        Assert.Equal(demo.FingerId, finger.Index);
        // At 0.3 s the stroke is (0.3 - 0.1) / (0.5 - 0.1) = half done, so x is 0.4 of 1000 = 400
        // pixels. The 50 pixels either side allow for a few frames of difference.
        Assert.InRange(finger.ScreenPosition.X, 350f, 450f);
        Assert.Equal(1000f, finger.ScreenPosition.Y, 1);
        t.Step(15); // 0.55 s: lifted until 0.6 s
        Assert.Empty(TouchInput.Fingers);

        real.Press(new(10, 10));
        t.Step(12);
        // At 0.75 s the path would have its second stroke down, yet the single finger is the real
        // one, with index 0.
        Assert.Equal(0, Assert.Single(TouchInput.Fingers).Index);
        real.Release();
        t.Step(60);
        // About 1.75 s have passed, still inside the second stroke, which lasts until 2 s. An
        // empty list therefore shows that the script stays silent after the real finger has
        // lifted.
        Assert.Empty(TouchInput.Fingers);

        EngineObject.Destroy(demo.gameObject);
        t.Step();
        // While it exists, the demo stands in front of the real input; destroying it has to put
        // that same object back.
        Assert.Same(real, InputSystem.Get().backend);
    }
}

/// <summary>What a demo scene shows stays on the screen, whatever the window's shape.</summary>
public class DemoFramingTests
{
    /// <summary>
    /// The size is set after the boot, so a scene has to adapt to a change and not just to the size
    /// it started with. Callers step at least one frame afterwards before they measure.
    /// </summary>
    static void Boot(TestRuntime t, string scene, int width, int height)
    {
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, NoAds = true, Scene = scene });
        Screen.SetSize(width, height);
    }

    static void AssertOnScreen(RectTransform board, string what, int width, int height)
    {
        var r = board.screenRect;
        // Touching the edge is allowed; a single side beyond it fails.
        Assert.True(r.xMin >= 0f && r.xMax <= width && r.yMin >= 0f && r.yMax <= height,
            $"{width}x{height}: {what} at {r} is cut by the window's edge");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_interaction_boards_are_in_sight_clear_of_the_caption_and_the_log_clear_of_the_host(int width, int height)
    {
        using var t = new TestRuntime();
        Boot(t, InteractionScene.Name, width, height);
        t.Step(240); // the host stands in the first zone, which has just ended
        // Sorting by z gives the zones in the order the host visits them, which the search does
        // not promise.
        var zones = EngineObject.FindObjectsOfType<InteractionZone>().OrderBy(z => z.transform.position.Z).ToArray();
        Assert.True(zones[0].CurrentStateObject is IZInteractionEnd, $"first zone: {zones[0].CurrentStateObject}, host at {GameObject.Find("Host").transform.position}");
        var caption = GameObject.Find("Caption").GetComponent<RectTransform>().screenRect;
        // The lines of what the zones announced stay below the host and its ring.
        var log = GameObject.Find("EventLog").GetComponent<RectTransform>().screenRect;
        foreach (var r in zones[0].GetComponentsInChildren<MeshRenderer>().Concat(GameObject.Find("Host").GetComponentsInChildren<MeshRenderer>()))
        {
            // The four lower corners of each renderer's world box are projected to pixels, and
            // none may fall inside the log's rectangle.
            var b = r.bounds;
            foreach (var x in new[] { b.min.X, b.max.X })
                foreach (var z in new[] { b.min.Z, b.max.Z })
                {
                    var p = Camera.main.WorldToScreenPoint(new Vector3(x, b.min.Y, z));
                    Assert.False(log.Contains(new Vector2(p.X, p.Y)), $"{width}x{height}: the event log {log} lies over {r.name} at {p.X:0}, {p.Y:0}");
                }
        }
        foreach (var zone in zones.Take(2))
        {
            var board = zone.transform.Find("StateBoard").GetComponent<RectTransform>();
            AssertOnScreen(board, zone.name, width, height);
            var r = board.screenRect;
            // Two rectangles overlap when their ranges cross on both axes. The strict comparisons
            // let them share an edge: a board ending at y = 800 under a caption starting at 800
            // passes.
            bool overlap = r.xMin < caption.xMax && caption.xMin < r.xMax && r.yMin < caption.yMax && caption.yMin < r.yMax;
            Assert.False(overlap, $"{width}x{height}: {zone.name}'s board {r} covers the caption {caption}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1600, 500)]
    public void The_pinwheels_stay_between_the_caption_and_the_pulsing_button(int width, int height)
    {
        using var t = new TestRuntime();
        Boot(t, MotionScene.Name, width, height);
        var caption = GameObject.Find("Caption").GetComponent<RectTransform>();
        var button = EngineObject.FindObjectOfType<Pulse>().GetComponent<RectTransform>();
        var wheels = EngineObject.FindObjectsOfType<RotateTransform>();
        Assert.Equal(3, wheels.Length);
        // Over a whole pulse: the button at its largest too.
        for (int frame = 0; frame < 240; frame += 10)
        {
            // The loop takes 24 samples ten frames apart, four seconds in all. The rectangles are
            // read anew for each sample because the button changes size.
            t.Step(10);
            foreach (var wheel in wheels)
            {
                // A blade reaches 1.23 units from the hub, whichever way it points.
                float top = Camera.main.WorldToScreenPoint(wheel.transform.position + new Vector3(0f, 1.23f, 0f)).Y;
                float bottom = Camera.main.WorldToScreenPoint(wheel.transform.position - new Vector3(0f, 1.23f, 0f)).Y;
                // Screen y grows upwards, so a wheel has to end below the caption's lower edge and
                // start above the button's upper edge.
                Assert.True(top < caption.screenRect.yMin, $"{width}x{height}: {wheel.name} reaches {top} px, into the caption at {caption.screenRect}");
                Assert.True(bottom > button.screenRect.yMax, $"{width}x{height}: {wheel.name} reaches down to {bottom} px, onto the button at {button.screenRect}");
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_forward_stacks_slide_hand_keeps_clear_of_the_player(int width, int height)
    {
        using var t = new TestRuntime();
        Boot(t, ForwardStackScene.Name, width, height);
        t.Step(60); // the scripted finger is down: the hand shows
        var hand = EngineObject.FindObjectOfType<HandSliderUI>();
        // A hidden hand would make the overlap check below meaningless, so its visibility is
        // asserted first.
        Assert.True(hand.m_TrackerParent.activeInHierarchy);
        // The player's body as the camera sees it.
        var body = ForwardStackController.Instance.GetComponentInChildren<MeshRenderer>().bounds;
        // The extremes start inverted, so the first projected corner replaces all four. After
        // eight corners they hold the screen rectangle around the body's box, which can be larger
        // than the visible shape and makes the check the stricter for it.
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        foreach (var x in new[] { body.min.X, body.max.X })
            foreach (var y in new[] { body.min.Y, body.max.Y })
                foreach (var z in new[] { body.min.Z, body.max.Z })
                {
                    var p = Camera.main.WorldToScreenPoint(new Vector3(x, y, z));
                    xMin = MathF.Min(xMin, p.X); xMax = MathF.Max(xMax, p.X);
                    yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y);
                }
        foreach (var part in hand.m_TrackerParent.GetComponentsInChildren<Image>())
        {
            var r = part.rectTransform.screenRect;
            bool overlap = r.xMin < xMax && xMin < r.xMax && r.yMin < yMax && yMin < r.yMax;
            Assert.False(overlap, $"{width}x{height}: the slide hand's {part.name} {r} covers the player ({xMin:0}..{xMax:0}, {yMin:0}..{yMax:0})");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Every_crate_of_the_blueprint_yard_is_in_sight(int width, int height)
    {
        using var t = new TestRuntime();
        Boot(t, BlueprintsScene.Name, width, height);
        t.Step(2);
        var crates = GameObject.Find(BlueprintSO.BLUEPRINT_OBJECT_NAME).GetComponentsInChildren<MeshRenderer>();
        // Without crates the loop would check nothing and the test would pass.
        Assert.NotEmpty(crates);
        foreach (var crate in crates)
        {
            var b = crate.bounds;
            foreach (var x in new[] { b.min.X, b.max.X })
                foreach (var z in new[] { b.min.Z, b.max.Z })
                {
                    // View coordinates run from 0 to 1 across the picture whatever the window
                    // size, so the same limits serve all rows. The corners are those of the
                    // crate's top face.
                    var v = Camera.main.WorldToViewportPoint(new Vector3(x, b.max.Y, z));
                    Assert.True(v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f, $"{width}x{height}: a crate's corner is at {v.X:0.00}, {v.Y:0.00} of the view");
                }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Every_price_of_the_tile_map_stays_in_sight(int width, int height)
    {
        using var t = new TestRuntime();
        Boot(t, TileMapScene.Name, width, height);
        // As it opens, and once the scripted walk has taken the player to the pad on the left.
        foreach (int frames in new[] { 2, 300 })
        {
            // The waits add up: the first check is made at frame 2, the second at frame 302.
            t.Step(frames);
            // Prices that are switched off are left out, as they show nothing that could be cut;
            // at least one has to remain.
            var prices = EngineObject.FindObjectsOfType<Halvo.Tech.IdleArcade.UnlockUI>().Where(u => u.gameObject.activeInHierarchy).ToArray();
            Assert.NotEmpty(prices);
            foreach (var price in prices) AssertOnScreen(price.GetComponent<RectTransform>(), $"after {frames} frames the price " + price.CoinText.text, width, height);
        }
    }
}
