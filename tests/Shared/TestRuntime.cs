/*
 * Gives a test its own engine runtime over a uniquely named temp folder, or over a given one,
 * which is deleted on dispose as well.
 */
using PaintArena.Engine;

namespace PaintArena.Tests;

/// <summary>A runtime with its own empty data folder, removed on dispose.</summary>
public sealed class TestRuntime : IDisposable
{
    public Runtime Runtime { get; }
    public string DataPath { get; }

    public TestRuntime(int seed = 1, string dataPath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        Runtime = new Runtime(new RuntimeOptions { DataPath = DataPath, Seed = seed });
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Runtime.Run(frames, dt);

    public void Dispose()
    {
        // The runtime goes first so that it is finished with the folder before deletion.
        Runtime.Dispose();
        try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
