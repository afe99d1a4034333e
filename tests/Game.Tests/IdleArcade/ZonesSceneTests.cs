/*
 * Plays the shipped idle-arcade scene through GameBoot, headless, with the real content instead of
 * hand-built zones. The tests step simulated time, look up live objects by type or name, and
 * compare zone states, coins, panels and stored data. Because a scene load or a new world replaces
 * those objects, lookups are repeated after each one. The world-file test is the exception: it
 * writes JSON to the data folder and calls the loader directly. Where a log is captured, an empty
 * error list is part of the expected result.
 */
using System.Numerics;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.IdleArcade;

/// <summary>The shipped idle-arcade world, started as `--scene IdleArcade` starts it and played by its demo bot.</summary>
public class ZonesSceneTests
{
    /// <summary>
    /// Finds the manager anew on each call, so the same helper works after a restart and after the
    /// second world has replaced the first.
    /// </summary>
    static IZone Zone(string key) => EngineObject.FindObjectOfType<ZoneManager>().AllZones.Single(z => z.UniqueZoneId == key);

    [Fact]
    public void The_world_plays_on_its_own_and_comes_back_as_it_was_left()
    {
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The fixed seed makes the minutes of unattended play repeatable; both runtimes use
            // the same one.
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data, Seed = 3 }))
            {
                using var log = Log.Capture();
                GameBoot.Start(rt, new BootOptions { Headless = true, Scene = IdleArcadeScene.Name });
                // While this scene runs, the SDK root must point at the idle-arcade controller;
                // the check after loading the runner is its counterpart.
                Assert.Same(IdleArcadeController.Instance, HalvoSDK.Instance.Controller);
                Assert.Equal(typeof(IZoneAvailable), Zone("Z1").CurrentState);
                Assert.Equal(typeof(IZoneHidden), Zone("Z3").CurrentState);

                // Customers pay at the open counter; the bot takes the cash and buys the next plot.
                rt.Run(60 * 60, 1f / 60f);
                Assert.Empty(log.Errors);
                Assert.Equal(typeof(IZoneAvailable), Zone("Z2").CurrentState);
                // Z3 may be on sale or already bought after a minute of play, so the test only
                // demands that it has been revealed.
                Assert.NotEqual(typeof(IZoneHidden), Zone("Z3").CurrentState);
                var db = HalvoSDK.Instance.GetManager<DBManager>();
                // Zone progress alone writes no world payload, so the restart below has to begin
                // in world 1 without one.
                Assert.False(db.GetPayload<IdleArcadeController.Payload>(IdleArcadeController.KEY_IDLE_WORLD_PAYLOAD, null) != null);
                // Committed before leaving the scene, so the second runtime resumes from this
                // point of the world.
                db.CommitDB();

                // Leaving gives the SDK root the ordinary level flow back before the next scene is built
                // (the runner hands its track to it while it wakes).
                SceneManager.LoadScene("Runner");
                rt.Run(2, 1f / 60f);
                Assert.Same(HCController.Instance, HalvoSDK.Instance.Controller);
                Assert.Empty(log.Errors);
            }
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data, Seed = 3 }))
            {
                GameBoot.Start(rt, new BootOptions { Headless = true, Scene = IdleArcadeScene.Name });
                // A single frame leaves the bot no time to buy anything, so Z2 being open must
                // come from the store.
                rt.Run(1, 1f / 60f);
                Assert.Equal(typeof(IZoneAvailable), Zone("Z2").CurrentState);
                Assert.Contains(Zone("Z2"), EngineObject.FindObjectOfType<ZoneManager>().AvailableZones);
                Assert.NotEqual(typeof(IZoneHidden), Zone("Z3").CurrentState);
                Assert.Equal(typeof(IZoneHidden), Zone("Z5").CurrentState);

                // Every plot open: the world is done and the next one, with its own layout, is built.
                for (int s = 0; s < 900 && IdleArcadeController.Instance.CurrentLevelNumber == 1; s++) rt.Run(60, 1f / 60f);
                // The loop above plays at most 900 simulated seconds and stops as soon as the
                // number changes. These two further seconds let the next world be built before its
                // zones are counted.
                rt.Run(120, 1f / 60f);
                Assert.Equal(2, IdleArcadeController.Instance.CurrentLevelNumber);
                Assert.Equal(6, EngineObject.FindObjectOfType<ZoneManager>().AllZones.Count);
                // World 2 reuses the keys Z1 and Z2. Z2 was bought in world 1 but is merely for
                // sale here, so the progress of one world does not leak into the other.
                Assert.Equal(typeof(IZoneAvailable), Zone("Z1").CurrentState);
                Assert.Equal(typeof(IZoneAvailableForUnlock), Zone("Z2").CurrentState);
                var strip = EngineObject.FindObjectOfType<ZoningHandler>();
                // Z1 is open and Z2 is next, hence index 1, the second element of the strip.
                Assert.Same(strip.ZoningElements[1], strip.NextZoningElement);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_open_tiles_of_the_backyard_map_are_walked_onto_from_the_shop_floor()
    {
        using var t = new TestRuntime();
        using var log = Log.Capture();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = IdleArcadeScene.Name });
        var player = EngineObject.FindObjectOfType<IdleArcadePlayer>();
        // The bot would steer the player against the stick. It is matched by its type's name as a
        // string, so renaming the type would leave it running without a compile error.
        foreach (var b in player.GetComponents<Behaviour>())
            if (b.GetType().Name == "IdleArcadeDemoBot") b.enabled = false;
        Assert.NotNull(EngineObject.FindObjectOfType<MapManager>());

        // Straight south from the start: across the floor's edge and on to the map's first row.
        for (int i = 0; i < 60 * 6; i++)
        {
            // Set again ahead of each step, for 360 frames or six seconds. A Y of -1 on the stick
            // walks towards negative Z.
            InputSystem.Get().virtualStick = new System.Numerics.Vector2(0f, -1f);
            t.Step();
        }
        Assert.Empty(log.Errors);
        // The check is on distance alone: a gap or collider at the floor's edge would stop the
        // player short of -21.
        Assert.True(player.transform.position.Z < -21f, $"player at {player.transform.position}");
    }

    /// <summary>
    /// Each row swaps one fragment of a valid file and expects the path of the offending field,
    /// with indices from 0. The row with "7" matters because .NET enum parsing accepts numeric
    /// strings, so a plain parse would let it through. The last two rows cover a duplicate key and
    /// a rule that points at an absent zone.
    /// </summary>
    [Theory]
    [InlineData("\"DefaultState\": \"AVAILABLE\"", "\"DefaultState\": \"OPEN\"", "Zones[0].DefaultState")]
    [InlineData("\"DefaultState\": \"AVAILABLE\"", "\"DefaultState\": \"7\"", "Zones[0].DefaultState")]
    [InlineData("\"Zone\": \"IdleZone.Counter\"", "\"Zone\": \"NoSuchZone\"", "Zones[0].Zone")]
    [InlineData("\"Key\": \"Z2\"", "\"Key\": \"Z1\"", "Zones[1].Key")]
    [InlineData("[ \"Z2\" ]", "[ \"Z9\" ]", "Rulesets[0].Destinations[0]")]
    public void A_broken_world_file_is_refused_naming_the_file_and_field(string from, string to, string field)
    {
        using var t = new TestRuntime();
        // The file names its zones by template, so IdleZone.Counter and IdleZone.Garden must be
        // registered before the first load.
        SceneContent.RegisterTemplates();
        string text = """
            { "Zones": [ { "Key": "Z1", "Zone": "IdleZone.Counter", "DefaultState": "AVAILABLE" },
                         { "Key": "Z2", "Zone": "IdleZone.Garden", "DefaultState": "HIDDEN" } ],
              "Rulesets": [ { "Source": "Z1", "Destinations": [ "Z2" ] } ] }
            """;
        Directory.CreateDirectory(t.DataPath);
        string path = Path.Combine(t.DataPath, "World.json");
        File.WriteAllText(path, text);
        // The untouched text has to load first; otherwise the later exception could come from
        // something other than the swap.
        var world = IdleArcadeControllerDefinition.LoadWorld(path, new GameConfig());
        Assert.Equal(new[] { "Z1", "Z2" }, world.ZoneDict.Entries.Select(e => e.Key));
        Assert.Equal(new[] { "Z2" }, Assert.Single(world.Rulesets).Destinations);

        // Replace does nothing when the fragment is absent, which would load the valid file again;
        // this line reports a stale row for what it is.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
        var e = Assert.Throws<AssetException>(() => IdleArcadeControllerDefinition.LoadWorld(path, new GameConfig()));
        Assert.Equal(field, e.Field);
        Assert.Contains("World.json", e.Message);
    }
}

/// <summary>The idle-arcade world's screen: world number, the new-world pop-up and its upgrade list.</summary>
public class IdleArcadeHudTests
{
    /// <summary>
    /// Passes true to include inactive objects, so a label inside a closed pop-up can be read too.
    /// First takes whichever match comes first, so names should stay unique.
    /// </summary>
    static Text Label(string name) => EngineObject.FindObjectsOfType<Text>(true).First(t => t.name == name);

    [Fact]
    public void A_new_world_says_so_once_and_the_screen_names_the_world()
    {
        using var t = new TestRuntime();
        using var log = Log.Capture();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = IdleArcadeScene.Name });
        t.Step(2);
        Assert.Equal("WORLD 1", Label("WorldNumber").text);
        var popup = EngineObject.FindObjectOfType<NewWorldPopup>();
        Assert.False(popup.m_Popup.activeSelf); // world 1 is no new world

        IdleArcadeController.Instance.GoToNextLevel();
        t.Step(150); // the loading panel's least time, then the world is built again
        Assert.Equal("WORLD 2", Label("WorldNumber").text);
        // The rebuilt world has its own pop-up, so the reference taken in world 1 must not be used
        // any longer.
        popup = EngineObject.FindObjectOfType<NewWorldPopup>();
        Assert.True(popup.m_Popup.activeSelf);
        Assert.Equal("Welcome to world 2", Label("NewWorldText").text);
        // Single also checks that just one active button is called OK at this moment.
        EngineObject.FindObjectsOfType<Button>().Single(b => b.name == "OK").Click();
        Assert.False(popup.m_Popup.activeSelf);

        // Coming back to world 2 shows nothing.
        SceneManager.LoadScene(IdleArcadeScene.Name);
        // The scene is loaded again with the world number still 2, so only the memory of the
        // earlier showing can keep the pop-up closed.
        t.Step(3);
        Assert.False(EngineObject.FindObjectOfType<NewWorldPopup>().m_Popup.activeSelf);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_upgrades_button_opens_a_single_list_that_sells_run_speed_and_the_cash_bag()
    {
        using var t = new TestRuntime();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = IdleArcadeScene.Name });
        var coins = HalvoSDK.Instance.GetManager<CurrencyManager>();
        // 500 coins are plenty for one purchase and give a known start for the price check below.
        coins.SetCurrencyCount(Bindings.Currency.Coin, 500);
        t.Step(2);
        EngineObject.FindObjectsOfType<Button>().Single(b => b.name == "UpgradesButton").Click();
        var panel = EngineObject.FindObjectOfType<SingleTabUpgradePanel>();
        Assert.True(panel.m_PopupParent.activeSelf);
        Assert.Equal(new[] { "Run speed", "Cash bag" }, panel.Items.Select(i => i.ItemTitle.text));
        // The coin label is read after a frame, here and after the purchase, to give it time to
        // follow the balance.
        t.Step();
        Assert.Equal("500", EngineObject.FindObjectsOfType<CoinsCount>().Single().m_CoinText.text);

        panel.Items[1].CoinButton.Click();
        t.Step();
        var upgrades = HalvoSDK.Instance.GetManager<UpgradeManager>();
        Assert.Equal(2, upgrades.GetCurrentLevelForUpgradable(Upgradable.STACK_SIZE));
        // 500 - 420 = 80, so this line pins the price of the cash bag's second level as well as
        // the payment.
        Assert.Equal("420", EngineObject.FindObjectsOfType<CoinsCount>().Single().m_CoinText.text);
        Assert.Equal("Level 2", panel.Items[1].ItemLevelPlaceholder.text);
    }
}

/// <summary>
/// Covers the tip shelf and the staff desk in the running scene, and whether the first plot for
/// sale fits the view.
/// </summary>
public class IdleArcadeTipCornerTests
{
    [Fact]
    public void Customers_leave_tips_on_the_shelf_the_player_takes_them_and_the_staff_desk_sells_bigger_tips()
    {
        using var t = new TestRuntime(seed: 3);
        using var log = Log.Capture();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = IdleArcadeScene.Name });
        var shelf = EngineObject.FindObjectOfType<TipShelf>();
        // Waits in steps of one simulated second, at most 120, and stops once two tips lie on the
        // shelf.
        for (int s = 0; s < 120 && shelf.TipsWaiting < 2; s++) t.Step(60);
        Assert.True(shelf.TipsWaiting >= 2, "no tips after two minutes");

        var coins = HalvoSDK.Instance.GetManager<CurrencyManager>();
        int before = coins.GetCurrencyCount(Bindings.Currency.Coin);
        // Read before the interaction starts, since taking the tips empties the shelf.
        int waiting = shelf.TipsWaiting;
        shelf.StartInteraction();
        t.Step(60);
        shelf.StopInteraction();
        Assert.Equal(0, shelf.TipsWaiting);
        // A lower bound, not an exact sum, because the shop keeps running during that second and
        // other coins may come in.
        Assert.True(coins.GetCurrencyCount(Bindings.Currency.Coin) >= before + waiting * shelf.m_TipValue);
        Assert.Contains(EngineObject.FindObjectsOfType<CollectEffect>(), e => e.m_CurrentState > 0);

        var desk = EngineObject.FindObjectOfType<IdleArcadeTipCorner.StaffDesk>();
        coins.SetCurrencyCount(Bindings.Currency.Coin, 1000);
        desk.StartInteraction();
        Assert.True(desk.m_ZoomCamera.activeSelf);
        Assert.False(desk.m_Panel.m_PopupParent.activeSelf);
        // 61 frames at 1/60 s are just over one second; with exactly 60 the result would hang on
        // rounding.
        t.Step(61); // the list opens a second after the zoom
        Assert.True(desk.m_Panel.m_PopupParent.activeSelf);
        desk.m_Panel.Items[0].CoinButton.Click();
        Assert.Equal(2, HalvoSDK.Instance.GetManager<UpgradeManager>().GetCurrentLevelForUpgradable(Upgradable.CASHIER));
        // At cashier level 2 a tip is worth the base value plus one increment.
        Assert.Equal(shelf.m_TipValue + shelf.m_TipPerCashierLevel, shelf.TipValue);
        desk.m_Panel.HandleCloseBtnClick();
        Assert.False(desk.m_ZoomCamera.activeSelf);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The sizes cover a portrait, a wide and a 4:3 view, since the horizontal field is what
    /// changes with the shape of the window.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_first_plot_for_sale_is_in_sight_when_the_world_opens(int width, int height)
    {
        using var t = new TestRuntime();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, NoAds = true, Scene = IdleArcadeScene.Name });
        // The size changes after the scene has started, and two frames follow so the camera can
        // adapt before it is measured.
        Screen.SetSize(width, height);
        t.Step(2);
        // Z1 is the open counter; Z2 beside it is the plot on sale.
        var plot = EngineObject.FindObjectOfType<ZoneManager>().AllZones.Single(z => z.UniqueZoneId == "Z2");
        Assert.Equal(typeof(IZoneAvailableForUnlock), plot.CurrentState);
        var cam = Camera.main;
        foreach (var r in plot.GetComponentsInChildren<Renderer>())
        {
            var b = r.bounds;
            foreach (var x in new[] { b.min.X, b.max.X })
            {
                // Projects the left and right edge of each renderer at the centre of its height
                // and depth. Viewport X runs from 0 to 1 across the screen; the vertical position
                // is not checked.
                var v = cam.WorldToViewportPoint(new Vector3(x, b.center.Y, b.center.Z));
                Assert.True(v.X >= 0f && v.X <= 1f, $"{width}x{height}: {r.name} of the plot reaches {v.X:0.00} across the view");
            }
        }
    }
}
