/*
 * Drives HapticManager through a fake device to pin down the cool-down between presets, the effect
 * of the vibration switch and the storing of both settings. Build wires the database, settings and
 * haptic managers into an SdkRig, installs the fake and steps one frame before the tests use them.
 * The tests then read device.Played, which holds only the requests that got past the manager.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class SettingsAndHapticsTests
{
    sealed class FakeHaptics : IHapticsDevice
    {
        public bool SupportsHaptics { get; set; } = true;
        public readonly List<string> Played = new();
        public void PlayPreset(HapticPreset preset) => Played.Add(preset.ToString());
        public void PlayTransient(float intensity, float sharpness) => Played.Add($"transient {intensity}");
    }

    /// <summary>
    /// The caller owns the returned rig and must dispose it, which also ends its runtime. DBManager
    /// is listed first because managers initialise in child order and the settings are kept in its
    /// store.
    /// </summary>
    static (SdkRig Rig, FakeHaptics Device, HapticManager Haptics, SettingsManager Settings) Build(bool supported = true)
    {
        var rig = new SdkRig(typeof(DBManager), typeof(SettingsManager), typeof(HapticManager));
        var device = new FakeHaptics { SupportsHaptics = supported };
        Platform.Providers.Haptics = device;
        rig.Step();
        return (rig, device, rig.Get<HapticManager>(), rig.Get<SettingsManager>());
    }

    [Fact]
    public void Preset_requests_inside_the_cool_down_are_dropped()
    {
        var (t, device, haptics, _) = Build();
        using var _rig = t;
        haptics.PlayHaptic(HapticPreset.LightImpact);
        t.Step(1, 0.02f);
        haptics.PlayHaptic(HapticPreset.HeavyImpact); // 0.02 s later: dropped, not queued
        t.Step(2, 0.02f);
        haptics.PlayHaptic(HapticPreset.MediumImpact); // 0.06 s after the first
        // Five more frames give a queued request 0.1 s to surface, so a list of two shows that the
        // heavy impact was dropped for good.
        t.Step(5, 0.02f);
        Assert.Equal(new[] { "LightImpact", "MediumImpact" }, device.Played);
    }

    [Fact]
    public void Unsupported_device_plays_nothing_and_starts_no_cool_down()
    {
        var (t, device, haptics, _) = Build(supported: false);
        using var _rig = t;
        haptics.PlayHaptic(HapticPreset.LightImpact);
        // Support is looked up on each request, not remembered from start-up. No frame passes
        // between the two calls, so a cool-down begun by the first would swallow the second.
        device.SupportsHaptics = true;
        haptics.PlayHaptic(HapticPreset.LightImpact); // no cool-down was started by the first
        Assert.Equal(new[] { "LightImpact" }, device.Played);
    }

    [Fact]
    public void Switching_vibration_off_stops_presets_at_once_but_not_transients()
    {
        var (t, device, haptics, settings) = Build();
        using var _rig = t;
        settings.CanPlayHaptik = false;
        haptics.PlayHaptic(HapticPreset.LightImpact);
        haptics.PlayTansientHaptic(0.5f, 1f);
        Assert.Equal(new[] { "transient 0.5" }, device.Played);
    }

    [Fact]
    public void Switches_start_on_and_are_stored_in_the_save_payload()
    {
        var (t, _, _, settings) = Build();
        using var _rig = t;
        Assert.True(settings.CanPlayHaptik);
        Assert.True(settings.CanPlaySound);
        settings.CanPlaySound = false;
        // Reading the payload from the store, not the property, shows that the setter wrote it
        // through at once, with no frame in between.
        var stored = t.Get<DBManager>().GetPayload(SettingsManager.GAME_SETTING_PAYLOAD_KEY, new SettingsManager.Payload());
        Assert.False(stored.PlaySound);
        Assert.True(stored.PlayHaptic);
    }
}
