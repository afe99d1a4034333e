using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Play;

public class SteadyPlayMemoryTests
{
    const int LeadInFrames = 300, MeasuredFrames = 2000;

    /// <summary>Plays the 40 x 40 level with the bot and four rivals the way a headless run (and the match
    /// benchmark) does: past the start screen and the first blobs, then 2,000 frames of play. Returns the
    /// frames of those that allocated on this thread, as "frame:bytes".</summary>
    static List<string> AllocatingFrames()
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        var allocating = new List<string>(MeasuredFrames);
        using (var rt = new Runtime(new RuntimeOptions { DataPath = dataPath, Seed = 11, Headless = true }))
        {
            PlayFixture.InstallBattleTemplates();
            GameBoot.Start(rt, new BootOptions { Headless = true, Autoplay = true, Level = 13, Reset = true, Levels = 1 });
            rt.Run(LeadInFrames);
            for (int f = 0; f < MeasuredFrames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                rt.Step(1f / 60f);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0) allocating.Add($"{LeadInFrames + f}:{bytes}");
            }
        }
        try { Directory.Delete(dataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return allocating;
    }

    [Fact]
    public void SteadyPlayOfAMatchAllocatesNothingOnceTheLevelIsLoaded()
    {
        // The first match pays what a process pays once (type caches, code run for the first time);
        // the same match played again shows what every match costs.
        AllocatingFrames();
        var allocating = AllocatingFrames();
        Assert.True(allocating.Count == 0, "frames that allocated (frame:bytes): " + string.Join(" ", allocating));
    }
}
