using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Play;

public class SteadyPlayMemoryTests
{
    const int LeadInFrames = 300, MeasuredFrames = 2000;

    /// <summary>Plays <paramref name="level"/> with the bot and its rivals the way a headless run (and the
    /// match benchmark) does: past the start screen and the first blobs, then 2,000 frames of play.
    /// Returns the frames of those that allocated on this thread, as "frame:bytes".</summary>
    static List<string> AllocatingFrames(int level)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        var allocating = new List<string>(MeasuredFrames);
        using (var rt = new Runtime(new RuntimeOptions { DataPath = dataPath, Seed = 11, Headless = true }))
        {
            PlayFixture.InstallBattleTemplates();
            GameBoot.Start(rt, new BootOptions { Headless = true, Autoplay = true, Level = level, Reset = true, Levels = 1 });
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

    [Theory]
    [InlineData(13)] // 40 x 40, four rivals (the match benchmark's)
    [InlineData(15)] // 128 x 128, shots crossing a wide arena
    public void SteadyPlayOfAMatchAllocatesNothingOnceTheLevelIsLoaded(int level)
    {
        // The first match pays what a process pays once (type caches, code run for the first time);
        // the same match played again shows what every match costs.
        AllocatingFrames(level);
        var allocating = AllocatingFrames(level);
        if (allocating.Count == 0) return;
        // The runtime's process-wide caches (type checks among them) are shared with the tests running
        // beside this one and grow now and then, on whichever thread fills them. The match is seeded,
        // so an allocation of the game's own comes back in the same frames when it is played once more.
        var again = AllocatingFrames(level);
        Assert.True(again.Count == 0,
            "frames that allocated (frame:bytes): " + string.Join(" ", allocating) + "; played again: " + string.Join(" ", again));
    }
}
