using PaintArena.Engine;

namespace PaintArena.Desktop;

/// <summary>Draws the current state of a runtime into the window's frame.</summary>
public interface ISceneRenderer : IDisposable
{
    void Render(Runtime runtime, int width, int height);
}

public static class SceneRenderers
{
    public static ISceneRenderer Create() => new SceneRenderer();
}
