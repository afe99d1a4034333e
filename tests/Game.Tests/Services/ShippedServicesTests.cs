/*
 * Builds the SDK root from its shipped definition and takes its services through one long
 * scenario: managers, pools, settings, network popup, slow motion and palettes. Templates are
 * registered before the root is built, because the shipped pools refer to them by name. The steps
 * share one runtime and so depend on their order: the popup and the slow motion both set
 * Time.timeScale, and the sound switch stays off once toggled.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Services;

public class ShippedServicesTests
{
    [Fact]
    public void The_shipped_sdk_root_carries_every_service_ready_to_use()
    {
        using var t = new TestRuntime();
        SceneContent.RegisterTemplates(); // as the boot does: the pools' templates
        using var log = Log.Capture();
        // Repeating the registration under the log capture means that an error logged for a
        // repeated name would fail the check below.
        SceneContent.RegisterTemplates(); // as start-up does: the shipped pools name game templates
        var sdk = SdkRootScene.Build(SdkRootDefinition.Load());
        t.Step();
        Assert.Empty(log.Errors);

        Assert.NotNull(sdk.GetManager<SettingsManager>());
        Assert.NotNull(sdk.GetManager<HapticManager>());
        Assert.NotNull(sdk.GetManager<ParticleManager>());
        Assert.NotNull(sdk.GetManager<ABTestManager>());
        Assert.NotNull(sdk.GetManager<AdsManager>());
        var pools = sdk.GetManager<GlobalPoolManager>();
        // Pool names come from the configuration itself, so a pool added there is tested without a
        // change here. A name the manager does not know would throw.
        var authored = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(AssetJson.Resolve("config/pools.json")))!["Pools"]!.AsArray();
        foreach (var entry in authored)
        {
            var item = pools.GetItemFromPool((string)entry!["Name"]);
            Assert.True(item.activeInHierarchy);
            pools.ReturnItemToPool((string)entry["Name"], item);
        }
        Assert.True(SoundManager.HasInstance);
        Assert.Same(sdk.transform, SoundManager.Instance.transform.parent);

        // The settings panel starts closed; its sound switch really turns the sound off.
        var settingsPanel = sdk.GetComponentInChildren<SettingsHandler>(true);
        Assert.False(settingsPanel.isSettingsOpen);
        settingsPanel.OnClick();
        t.Step();
        // The panel has to be opened first: this lookup does not ask for inactive objects, unlike
        // the one that found the panel.
        settingsPanel.GetComponentInChildren<VolumeController>().Toggle();
        Assert.False(sdk.GetManager<SettingsManager>().CanPlaySound);

        var network = sdk.GetManager<NetworkManager>();
        Assert.False(network.m_Popup.activeInHierarchy);
        network.ShowNoNetworkPopup();
        Assert.True(network.m_Popup.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        // 130 frames are about 2.2 s of real time. The popup holds the time scale at 0, so the
        // check that closes it cannot depend on game time.
        t.Step(130); // the default network is reachable: the check closes it
        Assert.False(network.m_Popup.activeInHierarchy);

        sdk.GetManager<TimeManager>().SlowTimeFor(Bindings.TimeConfig.DefaultSlowMo);
        Assert.Equal(0.4f, Time.timeScale);

        // Successive levels look different, and the set comes round again.
        var palettes = sdk.GetManager<PaletteManager>();
        var grounds = new List<string>();
        // Five levels over a set of four: levels 1 to 4 must differ, and level 5 must match level
        // 1.
        for (int level = 1; level <= 5; level++)
        {
            palettes.ApplyPaletteBasedOnWorldNumber(PaletteManager.PaletteWorld.SET_1, level);
            // Ground and fog are joined into one key, so two palettes count as different when
            // either colour differs.
            grounds.Add(Materials.Get("Ground").color.ToHtml() + RenderSettings.fogColor.ToHtml());
        }
        Assert.Equal(4, grounds.Take(4).Distinct().Count());
        Assert.Equal(grounds[0], grounds[4]);
        t.Step();
        Assert.True(RenderSettings.skyColor.SameAs(Materials.Get("Sky").color)); // the palette's sky reaches the sky
        Assert.True(RenderSettings.skyHorizonColor.SameAs(RenderSettings.fogColor));
    }
}
