/*
 * Steps the runtime in a loop that never waits, so a run goes as fast as the machine allows, then
 * prints a one-line summary. Run registers the summary's values, boots the game, steps to the
 * frame limit or a quit request, and announces the quit before printing.
 */
using System.Diagnostics;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Desktop;

/// <summary>Runs the game without a window at a fixed 1/60 s per frame.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Frames a headless run lasts when nothing else ends it.</summary>
    public const int DefaultFrames = 600;

    public static int Run(Runtime runtime, LaunchOptions options, BootOptions boot)
    {
        if (options.Screenshot != null)
            Log.Warning("--screenshot needs a window; ignored with --headless.");
        var wall = Stopwatch.StartNew();
        runtime.Summary.Set("frames", () => runtime.Clock.frameCount.ToString());
        runtime.Summary.Set("wall_seconds", () => RunSummary.Format(wall.Elapsed.TotalSeconds));
        GameBoot.Start(runtime, boot);
        runtime.Summary.Set("realtime_factor", () => RunSummary.Format(runtime.Clock.time / Math.Max(1e-6, wall.Elapsed.TotalSeconds)));

        // --frames wins; with only --levels the loop relies on QuitRequested; with neither, 600
        // frames make 10 s of game time.
        int limit = options.Frames ?? (options.Levels.HasValue ? int.MaxValue : DefaultFrames);
        while (runtime.Clock.frameCount < limit && !runtime.QuitRequested)
            runtime.Step(FrameTime);

        runtime.SetFocus(false);
        runtime.NotifyQuit();
        Console.Out.Flush();
        Console.WriteLine(runtime.Summary.Line());
        return 0;
    }
}
