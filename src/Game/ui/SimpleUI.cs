using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A plain panel shown and hidden with its screens.</summary>
public class SimpleUI : IUIObject
{
}
