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
    // Held per runtime: tests run many at once.
    sealed class Listeners
    {
        public Action<Bindings.GameCanvasScreenTypes> ShowRequested, Fallback;
    }

    static Listeners Here => Runtime.CurrentLocal<Listeners>();

    public static event Action<Bindings.GameCanvasScreenTypes> ShowRequested
    {
        add => Here.ShowRequested += value;
        remove => Here.ShowRequested -= value;
    }

    /// <summary>Answers a request nobody else takes.</summary>
    public static Action<Bindings.GameCanvasScreenTypes> Fallback
    {
        get => Here.Fallback;
        set => Here.Fallback = value;
    }

    public static void Show(Bindings.GameCanvasScreenTypes screen)
    {
        var here = Here;
        if (here.ShowRequested != null) here.ShowRequested(screen);
        else if (here.Fallback != null) here.Fallback(screen);
        else Log.Warning($"No screen manager to show {screen}");
    }
}
