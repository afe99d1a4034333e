using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>An authored list of pictures, one per level of an upgrade item.</summary>
public sealed class SpriteListObject
{
    public List<Sprite> Sprites = new();
}
