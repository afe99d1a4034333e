using PaintArena.Engine;
using Raylib_cs;

namespace PaintArena.Desktop;

/// <summary>The window's size and fullscreen choice, kept in the stored settings between runs.</summary>
public readonly record struct WindowState(int Width, int Height, bool Fullscreen)
{
    public const string WidthKey = "DESKTOP_WINDOW_WIDTH";
    public const string HeightKey = "DESKTOP_WINDOW_HEIGHT";
    public const string FullscreenKey = "DESKTOP_WINDOW_FULLSCREEN";
    public const int MinSide = 64;

    /// <summary>What the last run left, or none.</summary>
    public static WindowState? Load(StoredSettings settings)
    {
        int w = settings.GetInt(WidthKey, 0), h = settings.GetInt(HeightKey, 0);
        if (w < MinSide || h < MinSide || w > LaunchOptions.MaxWindowSide || h > LaunchOptions.MaxWindowSide) return null;
        return new WindowState(w, h, settings.GetInt(FullscreenKey, 0) == 1);
    }

    public void Save(StoredSettings settings)
    {
        settings.SetInt(WidthKey, Width);
        settings.SetInt(HeightKey, Height);
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        settings.TrySave();   // a folder that refuses it is reported once; the window still closes
    }

    /// <summary>The window to open: --size and --fullscreen decide when given, else the last run's.</summary>
    public static WindowState Choose(LaunchOptions options, WindowState? stored)
    {
        if (options.SizeGiven || stored == null) return new WindowState(options.Width, options.Height, options.Fullscreen);
        var s = stored.Value;
        return s with { Fullscreen = s.Fullscreen || options.Fullscreen };
    }
}

/// <summary>F11 and Alt+Enter switch between the window and borderless fullscreen; the windowed
/// size is remembered across the switch and across runs.</summary>
public sealed class WindowModes
{
    int m_WindowedWidth, m_WindowedHeight;

    public WindowModes(WindowState opened)
    {
        m_WindowedWidth = opened.Width;
        m_WindowedHeight = opened.Height;
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>After the window opened: go fullscreen if asked, and keep the window on its monitor.</summary>
    public void Open(WindowState state)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0 && (state.Width > mw || state.Height > mh))
        {
            m_WindowedWidth = Math.Min(state.Width, mw);
            m_WindowedHeight = Math.Min(state.Height, mh);
            Log.Warning($"The window size {state.Width}x{state.Height} is larger than the display ({mw}x{mh}); it opens at {m_WindowedWidth}x{m_WindowedHeight}.");
            Raylib.SetWindowSize(m_WindowedWidth, m_WindowedHeight);
        }
        if (state.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Once a frame, after the game's step read the keys.</summary>
    public void Update(InputSystem input)
    {
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) Raylib.ToggleBorderlessWindowed();
        if (!IsFullscreen && !Raylib.IsWindowMinimized())
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w >= WindowState.MinSide && h >= WindowState.MinSide) { m_WindowedWidth = w; m_WindowedHeight = h; }
        }
    }

    public WindowState Current => new(m_WindowedWidth, m_WindowedHeight, IsFullscreen);
}
