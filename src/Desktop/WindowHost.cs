using System.Diagnostics;
using PaintArena.Engine;
using PaintArena.Game.Content;
using Raylib_cs;

namespace PaintArena.Desktop;

/// <summary>Runs the game in a resizable window on real frame times.</summary>
public static class WindowHost
{
    public static int Run(Runtime runtime, LaunchOptions options, BootOptions boot)
    {
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.NoMsaa || !GraphicsProbe.LikelyHardwareGl() ? 0 : ConfigFlags.Msaa4xHint) | ConfigFlags.VSyncHint);
        var opened = WindowState.Choose(options, WindowState.Load(runtime.Settings));
        Raylib.InitWindow(opened.Width, opened.Height, "PaintArena");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window (is a display available? try --headless).");
            return 1;
        }
        WindowIcon.Set();
        Raylib.SetWindowMinSize(320, 320);
        var modes = new WindowModes(opened);
        modes.Open(opened);
        // Escape belongs to the game (back); only the close button ends the run.
        Raylib.SetExitKey(KeyboardKey.Null);
        int cap = 60;
        Raylib.SetTargetFPS(cap);
        DesktopAudio.Install(runtime);

        var wall = Stopwatch.StartNew();
        runtime.Summary.Set("frames", () => runtime.Clock.frameCount.ToString());
        runtime.Summary.Set("wall_seconds", () => RunSummary.Format(wall.Elapsed.TotalSeconds));

        ISceneRenderer renderer = SceneRenderers.Create();
        var stats = new FrameStats();
        stats.Install(runtime);
        try
        {
            runtime.GetSystem<InputSystem>().backend = new RaylibInputBackend();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            GameBoot.Start(runtime, boot);
            bool focused = true;
            bool shotTaken = false;
            while (true)
            {
                if (Raylib.WindowShouldClose()) break;
                if (options.Frames.HasValue && runtime.Clock.frameCount >= options.Frames.Value) break;
                if (runtime.QuitRequested) break;

                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    runtime.SetFocus(focused);
                }
                // The library logs every call (a string each frame, and a line in the log file):
                // set the cap only when the game changes it.
                if (runtime.TargetFrameRate > 0 && runtime.TargetFrameRate != cap)
                {
                    cap = runtime.TargetFrameRate;
                    Raylib.SetTargetFPS(cap);
                }

                long stepStart = stats.Begin();
                runtime.Step(Raylib.GetFrameTime());
                stats.Stepped(stepStart);
                modes.Update(runtime.GetSystem<InputSystem>());

                Raylib.BeginDrawing();
                long renderStart = stats.Begin();
                renderer.Render(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                stats.Rendered(renderStart);
                DesktopProviders.DrawOverlay(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // The game may end the run itself (--levels, Quit): this frame is then its last one.
                bool last = runtime.QuitRequested || (options.Frames.HasValue && runtime.Clock.frameCount >= options.Frames.Value);
                if (last && options.Screenshot != null) Capture(options.Screenshot);
                shotTaken |= last;
                Raylib.EndDrawing();
                stats.FrameShown(runtime.Clock.frameCount);
            }
            if (options.Screenshot != null && !shotTaken)
                Log.Warning("The window closed before the last frame; no screenshot written.");

            // A phone loses focus before it quits: give the game the same chance to save.
            if (focused) runtime.SetFocus(false);
            modes.Current.Save(runtime.Settings);
            runtime.NotifyQuit();
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        Console.WriteLine(runtime.Summary.Line());
        return 0;
    }

    static void Capture(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Shapes and text wait in raylib's batch until the frame ends: draw them before reading back.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, full)) Log.Error($"Could not write the screenshot '{full}'.");
            else Log.Info($"Screenshot written to {full}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
