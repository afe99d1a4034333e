using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// Where the match manager sends its end-screen request; the screens manager subscribes. Kept as
/// a seam so the battle does not depend on which screen system a scene carries. While nothing
/// subscribes, the scene's own end panel (<see cref="Fallback"/>) answers, so a match always
/// leads somewhere.
/// </summary>
public static class ScreenRequests
{
    public static event Action<Bindings.GameCanvasScreenTypes> ShowRequested;

    /// <summary>Answers a request nobody else takes.</summary>
    public static Action<Bindings.GameCanvasScreenTypes> Fallback;

    public static void Show(Bindings.GameCanvasScreenTypes screen)
    {
        if (ShowRequested != null) ShowRequested(screen);
        else if (Fallback != null) Fallback(screen);
        else Log.Warning($"No screen manager to show {screen}");
    }
}
