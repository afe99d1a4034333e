using BenchmarkDotNet.Attributes;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Benchmarks.Modules;

/// <summary>
/// The shipped 4 x 5 demo tile map. "build": generating it from its asset with the initial states,
/// the manager's restore and the first bake of the walkable surface (what a scene start pays).
/// "rebake": the walkable surface baked again, as after every unlock.
/// </summary>
[MemoryDiagnoser]
public class MapBenchmarks
{
    Runtime m_Runtime;

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime(new RuntimeOptions
        {
            DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench-map"),
            AssetsPath = Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        m_Runtime.BeginBuild();
        var root = new GameObject("HalvoSDK");
        var sdk = root.AddComponent<HalvoSDK>();
        sdk.m_InitOnAwake = true;
        foreach (var type in new[] { typeof(DBManager), typeof(CurrencyManager) })
        {
            var child = new GameObject(type.Name);
            child.transform.SetParent(root.transform, false);
            child.AddComponent(type);
            sdk.m_ManagerTransforms.Add(child);
        }
        m_Runtime.EndBuild();
        MapTemplates.RegisterTemplates();
        MapContent.Build(MapContent.DEMO_MAP);
        m_Runtime.Run(1, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    [Benchmark(Description = "build the demo map: generate, restore, first bake")]
    public void Build()
    {
        m_Runtime.MakeCurrent();
        var maker = MapContent.Build(MapContent.DEMO_MAP);
        EngineObject.DestroyImmediate(maker.gameObject);
    }

    [Benchmark(Description = "bake the demo map's walkable surface again (after an unlock)")]
    public void Rebake()
    {
        m_Runtime.MakeCurrent();
        MapManager.Instance.RebuildNavMesh();
    }
}
