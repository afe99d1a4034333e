using BenchmarkDotNet.Attributes;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Benchmarks.Battle;

/// <summary>Building a level's arena from its picture, inside one frame. Each measured build
/// starts in a fresh scene after a collection, as a level load follows a scene unload. The
/// minimum is shown beside the mean: on a busy machine it is the steadier figure.</summary>
[MemoryDiagnoser]
[WarmupCount(10)]
[IterationCount(20)]
[MinColumn, MedianColumn]
public class CreateCanvasBenchmarks
{
    [Params(64, 128)]
    public int Size;

    LevelPicture m_Picture;
    Runtime m_Runtime;
    GameManager m_Manager;

    [GlobalSetup]
    public void Setup() => m_Picture = ArenaPictures.Quadrants(Size);

    [IterationSetup]
    public void NewScene()
    {
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench") });
        m_Manager = BattleStage.Create(new ArenaSettings());
        m_Manager.ColorSetup = ArenaPictures.Setup(5);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [IterationCleanup]
    public void DropScene() => m_Runtime.Dispose();

    [Benchmark(Description = "CreateCanvas, 5 colours")]
    public void CreateCanvas()
    {
        m_Runtime.MakeCurrent();
        m_Manager.m_CanvasCreator.CreateCanvas(m_Picture);
    }
}

/// <summary>One conversion of a voxel with its share recomputation and progress-bar update, in a 64 x 64 arena.</summary>
[MemoryDiagnoser]
public class ConvertVoxelBenchmarks
{
    Runtime m_Runtime;
    VoxelGroup m_Player, m_Rival;
    Voxel m_Voxel;
    Color m_Blue, m_Red;

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench") });
        // With the real progress bar and texts, so their updates are measured too.
        var manager = BattleStage.Create(new ArenaSettings { PercentRequiredForCompletion = 100 }, m =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            m.m_ProgressBar = UIFactory.CreateSlider("ProgressBar", canvas.transform);
            m.m_PlayerPercentText = UIFactory.CreateText("PlayerPercent", canvas.transform, "");
            m.m_AIPercentText = UIFactory.CreateText("AIPercent", canvas.transform, "");
        });
        manager.InitialiseLevel(ArenaPictures.Quadrants(64), ArenaPictures.Setup(5));
        m_Runtime.Run(2);
        var groups = manager.m_CanvasCreator.CreatedGroups;
        m_Player = groups[0];
        m_Rival = groups[1];
        m_Blue = m_Player.ActiveColor;
        m_Red = m_Rival.ActiveColor;
        m_Voxel = m_Rival.ActiveVoxels.First;
        // Warm the paths once so lazily made caches are not counted.
        m_Voxel.ConvertVoxel(0, m_Blue, m_Player);
        m_Voxel.ConvertVoxel(1, m_Red, m_Rival);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    [Benchmark(OperationsPerInvoke = 2, Description = "ConvertVoxel (to the player and back)")]
    public void ConvertVoxel()
    {
        m_Voxel.ConvertVoxel(0, m_Blue, m_Player);
        m_Voxel.ConvertVoxel(1, m_Red, m_Rival);
    }
}

static class ArenaPictures
{
    /// <summary>A square picture in five colours: four quadrants and a centre disc.</summary>
    public static LevelPicture Quadrants(int size)
    {
        var colours = new[]
        {
            Color.FromBytes(47, 140, 255), Color.FromBytes(255, 79, 94), Color.FromBytes(255, 201, 40),
            Color.FromBytes(53, 208, 127), Color.FromBytes(164, 92, 255),
        };
        var pixels = new Color[size * size];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                int k = dx * dx + dy * dy < size * size / 25f ? 4 : (x < size / 2 ? 0 : 1) + (y < size / 2 ? 0 : 2);
                pixels[y * size + x] = colours[k];
            }
        return LevelPicture.FromPixels(size, size, pixels, $"quadrants{size}");
    }

    public static ColorSetupSO Setup(int entries) => new()
    {
        ColorConfigs = Enumerable.Range(0, entries).Select(_ => new ColorSetupSO.ColorConfig { HumanColor = Color.white, BulletColor = Color.white }).ToArray(),
    };
}
