/*
 * Times single calls to the sound, haptics and analytics services of an SDK built without a real
 * device behind haptics or analytics. Setup puts Motor and LogAnalytics into the platform's
 * providers before it builds the SDK root, then steps one frame and plays one haptic. The
 * benchmarks never step the runtime, so they measure the calls alone.
 */
using BenchmarkDotNet.Attributes;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Benchmarks.Services;

/// <summary>The services the battle calls many times a second: a sound per converted voxel, a
/// vibration per shot (mostly dropped by the cool-down), and the analytics line per level result.</summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    Runtime m_Runtime;
    HalvoSDK m_Sdk;
    SoundManager m_Sound;
    HapticManager m_Haptics;
    string m_Data;

    /// <summary>
    /// Reports support but does nothing, so no device time enters the figures.
    /// </summary>
    sealed class Motor : IHapticsDevice
    {
        public bool SupportsHaptics => true;
        public void PlayPreset(HapticPreset preset) { }
        public void PlayTransient(float intensity, float sharpness) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        // A new folder for each setup starts the log empty and lets Cleanup delete everything in
        // it.
        m_Data = Path.Combine(Path.GetTempPath(), "paintarena-bench-services", Guid.NewGuid().ToString("N"));
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = m_Data });
        var providers = Platform.Providers;
        providers.Haptics = new Motor();
        var log = new EventLogFile(Path.Combine(m_Data, "analytics.log"));
        providers.Analytics = new LogAnalytics(log);
        m_Sdk = SdkRootScene.Build(SdkRootDefinition.Load());
        m_Sound = SoundManager.Instance;
        m_Haptics = m_Sdk.GetManager<HapticManager>();
        m_Runtime.Step(1f / 60f);
        m_Haptics.PlayHaptic(HapticPreset.LightImpact); // starts the cool-down the benchmark runs inside
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Runtime.Dispose();
        // A file still in use must not fail the run; the folder then stays in the temp directory.
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "PlayAudio(VoxelSplash) with sound on")]
    public void PlayAudio()
    {
        m_Sound.PlayAudio(Bindings.Sounds.VoxelSplash, false);
        // Stops the source so that sounds don't run on into the next call; the cost of stopping is
        // part of the figure.
        m_Sound.AudioSource.Stop();
    }

    [Benchmark(Description = "PlayHaptic inside the cool-down (dropped)")]
    public void PlayHapticDropped() => m_Haptics.PlayHaptic(HapticPreset.LightImpact);

    [Benchmark(Description = "StatsPublisher.LevelSuccess to analytics.log")]
    public void LevelSuccess() => StatsPublisher.LevelSuccess(5, "Level");

    sealed class LogAnalytics : IAnalyticsSdk
    {
        readonly EventLogFile m_Log;
        public LogAnalytics(EventLogFile log) => m_Log = log;
        /// <summary>
        /// True from the start, since the log is handed over in the constructor and Initialize has
        /// nothing to do.
        /// </summary>
        public bool IsInitialized => true;
        public void Initialize() { }
        /// <summary>
        /// Makes a new dictionary on each call, which counts towards the allocated bytes of a
        /// benchmark that gets here.
        /// </summary>
        public void ProgressionEvent(ProgressionStatus status, string progression)
            => m_Log.Append("progression", progression, new Dictionary<string, object> { ["status"] = status.ToString() });
        public void DesignEvent(string eventId) => m_Log.Append("design", eventId);
        public void SetCustomDimension01(string value) { }
    }
}
