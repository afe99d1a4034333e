using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A UI object that belongs to one or more screens; the UI manager shows and hides it with them.</summary>
public abstract class IUIObject : Behaviour
{
    public List<Bindings.GameCanvasScreenTypes> m_ApplicableCanvasScreens = new();

    public IReadOnlyList<Bindings.GameCanvasScreenTypes> ApplicableCanvasScreens => m_ApplicableCanvasScreens;
}
