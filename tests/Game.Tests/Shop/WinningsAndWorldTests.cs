/*
 * Tests the meter that multiplies the coins won in a level, and the two texts tied to the world
 * number. The meter tests build one by hand with known zones, stop it, point it at an angle and
 * step a frame so that it works out the active zone; ad notices then decide what is paid. The
 * world tests change the level number on a fake controller and step a frame to let the components
 * react. The last class boots the real battle scene to check that its success screen holds a new,
 * running meter after each load.
 */
using System.Numerics;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Tests.Services;
using PaintArena.Game.Tests.UI;

namespace PaintArena.Game.Tests.Shop;

public class MultiplierMeterTests : IDisposable
{
    readonly TestRuntime m_T = new();
    readonly ScriptedAds m_Ads = new();
    readonly SdkRig m_Sdk;

    public MultiplierMeterTests()
    {
        // The scripted provider has to be in place before SdkRig creates the AdsManager.
        Platform.Providers.Ads = m_Ads;
        m_Sdk = new SdkRig(m_T.Runtime, null, typeof(DBManager), typeof(CurrencyManager), typeof(AdsManager));
    }

    public void Dispose() => m_T.Dispose();

    int Coins => m_Sdk.Get<CurrencyManager>().GetCurrencyCount(Bindings.Currency.Coin);

    /// <summary>Zones ending at 45, 90, 135 and 180 degrees with multipliers 2, 3, 5, 2; 50 coins won.</summary>
    MultiplierMeter Meter()
    {
        // The meter's fields are filled in before EndBuild lets it wake.
        m_T.Runtime.BeginBuild();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var meter = canvas.gameObject.AddComponent<MultiplierMeter>();
        meter.transform_Pointer = UIFactory.CreateRect("Pointer", canvas.transform).transform;
        int[] multipliers = { 2, 3, 5, 2 };
        meter.zones = multipliers.Select((m, i) => new MultiplierMeter.Zone
        {
            multiplier = m,
            angleToZone = 45 * (i + 1),
            text = UIFactory.CreateText("Zone" + i, canvas.transform, ""),
        }).ToArray();
        meter.m_CoinValue = UIFactory.CreateText("Value", canvas.transform, "");
        meter.m_ActualCoinsValue = UIFactory.CreateText("Plain", canvas.transform, "");
        meter.m_MultiplierButton = UIFactory.CreateButton("Claim", canvas.transform, "CLAIM");
        meter.m_NoThanksButton = UIFactory.CreateButton("NoThanks", canvas.transform, "NO THANKS");
        meter.coinsEarnedInLevel = 50;
        m_T.Runtime.EndBuild();
        return meter;
    }

    /// <summary>
    /// A swing is a turn in the negative Z direction: 30 degrees of swing is a Z rotation of -30.
    /// </summary>
    static void PointAt(MultiplierMeter meter, float swing) => meter.transform_Pointer.localRotation = Quaternion.Euler(0f, 0f, -swing);

    /// <summary>
    /// A zone includes its end angle: 45 still falls in zone 0 and 46 in zone 1. 100 lies past 90
    /// but not past 135, which makes it zone 2.
    /// </summary>
    [Theory]
    [InlineData(30f, 0)]
    [InlineData(45f, 0)]
    [InlineData(46f, 1)]
    [InlineData(100f, 2)]
    [InlineData(170f, 3)]
    public void The_zone_under_the_pointer_is_the_first_that_ends_at_or_past_its_swing(float swing, int zone)
    {
        var meter = Meter();
        // Stopped first, or the running swing would overwrite the angle set by hand. The zone is
        // still worked out while the meter is stopped.
        meter.Stop();
        PointAt(meter, swing);
        m_T.Step();
        Assert.Equal(zone, meter.activeZone);
        // At 100 degrees, for example, the multiplier is 5 and the text reads 250.
        Assert.Equal((meter.zones[zone].multiplier * 50).ToString(), meter.m_CoinValue.text);
        Assert.All(meter.zones, z => Assert.Equal(z == meter.zones[zone] ? MultiplierMeter.ActiveZoneColor : Color.white, z.text.color));
    }

    [Fact]
    public void The_pointer_swings_between_one_and_179_degrees_until_stopped()
    {
        var meter = Meter();
        // Short swings let the samples below cover the full range in both directions.
        meter.m_ForwardTime = meter.m_BackwardTime = 0.5f;
        m_T.Step();
        Assert.Equal("50", meter.m_ActualCoinsValue.text);
        Assert.Equal(new[] { "X2", "X3", "X5", "X2" }, meter.zones.Select(z => z.text.text));
        m_T.Step(40); // past the first swing out from rest
        var seen = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            m_T.Step();
            seen.Add(meter.SwingAngle());
        }
        // The ranges leave a margin because a frame rarely lands exactly on the turning point.
        Assert.InRange(seen.Max(), 175f, 179.5f);
        Assert.InRange(seen.Min(), 0.5f, 5f);

        meter.Stop();
        float at = meter.SwingAngle();
        m_T.Step(30);
        Assert.Equal(at, meter.SwingAngle(), 3);
    }

    [Theory]
    // notices the ad sends after the claim -> coins paid
    [InlineData("reward close", 250)]
    [InlineData("close", 50)]
    // a reward after the close tops the plain winnings up to the multiplied ones, once
    [InlineData("close reward", 250)]
    public void Claiming_pays_the_multiplied_winnings_on_reward_and_the_plain_ones_otherwise(string notices, int paid)
    {
        var meter = Meter();
        meter.Stop();
        // 100 degrees is in the zone with multiplier 5, so the 50 coins won become 250.
        PointAt(meter, 100f);
        // The frame brings activeZone up to date, and the claim picks its multiplier from there.
        m_T.Step();
        meter.m_Stop = false; // as if the claim came while it swings
        meter.CollectMultiplier();
        Assert.Equal(5, meter.pickedMultiplier);
        Assert.Equal(new[] { MultiplierMeter.AD_PLACEMENT }, m_Ads.Requests);
        foreach (var notice in notices.Split(' '))
            if (notice == "reward") m_Ads.Listener.OnRewardedAdRewarded(MultiplierMeter.AD_PLACEMENT);
            else m_Ads.Listener.OnRewardedAdClosed(MultiplierMeter.AD_PLACEMENT);
        // With the close first, 50 is paid and the late reward adds the remaining 200. With the
        // reward first, 250 is paid and the close adds nothing.
        Assert.Equal(paid, Coins);
        if (notices.Contains("close"))
        {
            Assert.False(meter.m_MultiplierButton.interactable);
            Assert.False(meter.m_NoThanksButton.interactable);
        }

        // A second claim must not ask for another ad, so the request count stays at one.
        meter.CollectMultiplier();
        Assert.Single(m_Ads.Requests);
    }
}

public class WorldLabelTests : IDisposable
{
    readonly TestRuntime m_T = new();
    readonly FakeController m_Controller = new();
    readonly SdkRig m_Sdk;

    public WorldLabelTests()
    {
        m_Sdk = new SdkRig(m_T.Runtime, null, typeof(DBManager));
        m_Sdk.Sdk.Controller = m_Controller;
    }

    public void Dispose() => m_T.Dispose();

    /// <summary>
    /// Runs one popup from start to destruction. Each call makes new objects, so what is remembered
    /// between calls can come only from the DBManager.
    /// </summary>
    bool StartPopupAt(int world)
    {
        m_Controller.CurrentLevelNumber = world;
        var popup = new GameObject("Popup");
        // Hidden at first, so if it is active after the frame, the component has shown it.
        popup.SetActive(false);
        var go = new GameObject("NewWorld");
        go.AddComponent<NewWorldPopup>().m_Popup = popup;
        m_T.Step();
        bool shown = popup.activeSelf;
        // Destroyed at once, so this component is gone before the next call steps a frame.
        EngineObject.DestroyImmediate(go);
        return shown;
    }

    [Fact]
    public void The_new_world_popup_shows_once_per_higher_world_and_remembers_it()
    {
        // World 1 is where play starts and shows nothing. World 2 shows once and is stored; 2
        // again and 1 are not higher, and 4 shows even though 3 was skipped.
        Assert.False(StartPopupAt(1));
        Assert.True(StartPopupAt(2));
        var db = m_Sdk.Get<DBManager>();
        // The new Payload is the fallback for an absent entry, so reading 2 proves that one was
        // stored.
        Assert.Equal(2, db.GetPayload(NewWorldPopup.KEY_NEW_WORLD_POPUP_PAYLOAD_KEY, new NewWorldPopup.Payload()).LastUnlockedWorldNumber);
        Assert.False(StartPopupAt(2));
        Assert.False(StartPopupAt(1));
        Assert.True(StartPopupAt(4));
    }

    [Fact]
    public void The_world_label_fills_in_every_hash()
    {
        m_Controller.CurrentLevelNumber = 4;
        var label = new GameObject("World").AddComponent<CurrentWorldNumber>();
        // The pattern is set before the frame in which the label replaces its hashes.
        label.m_TextPlaceholder = UIFactory.CreateText("Text", null, "WORLD # (#)");
        m_T.Step();
        Assert.Equal("WORLD 4 (4)", label.m_TextPlaceholder.text);
    }
}

public class WinningsOnTheSuccessScreenTests : IDisposable
{
    readonly TestRuntime m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>
    /// Inactive objects are included because the meter sits on a hidden screen.
    /// </summary>
    static MultiplierMeter[] Meters() => EngineObject.FindObjectsOfType<MultiplierMeter>(true);

    [Fact]
    public void Every_battle_scene_gets_one_fresh_meter_on_the_success_screen()
    {
        PaintArena.Game.Content.GameBoot.Start(m_T.Runtime, new PaintArena.Game.Content.BootOptions { Headless = true, NoAds = true, Scene = PaintArena.Game.Content.SceneContent.Battle });
        m_T.Step(2);
        var first = Assert.Single(Meters());
        Assert.Equal("SuccessPanel", first.transform.parent.name);
        // The whole branch counts here: the meter is inactive in the hierarchy until the success
        // screen is shown.
        Assert.False(first.gameObject.activeInHierarchy);

        // Stopping the first meter makes the later check telling: a reused one would come back
        // with m_Stop still set.
        first.Stop();
        SceneManager.LoadScene(PaintArena.Game.Content.SceneContent.Battle);
        m_T.Step(3);
        var second = Assert.Single(Meters());
        Assert.NotSame(first, second);
        Assert.False(second.m_Stop);

        // Shown with the screen, it swings and its needle follows the pointer.
        HalvoSDK.Instance.GetManager<UIManager>().ShowCanvasScreen(Bindings.GameCanvasScreenTypes.GameOverSuccessScreen);
        m_T.Step(20);
        Assert.True(second.SwingAngle() is > 1f and < 179f);
        var needle = second.GetComponentInChildren<DialNeedle>();
        second.Stop();
        // 90 degrees is the middle of the dial, where the needle points straight up.
        second.transform_Pointer.localRotation = System.Numerics.Quaternion.Euler(0f, 0f, -90f);
        m_T.Step();
        // The last dot is the tip: pointing up, it has no sideways offset and its height equals
        // its radius.
        var tip = needle.m_Dots[^1].anchoredPosition;
        Assert.Equal(0f, tip.X, 2);
        Assert.Equal(needle.m_Radii[^1], tip.Y, 2);
    }
}
