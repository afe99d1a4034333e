using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>What a map-generation colour stands for: its tile placeholder and the object shown on it.</summary>
[Serializable]
public sealed class ColorSettings
{
    public Color Color;
    public Template PlaceholderTile;
    public Template DisplayPrefab;
}
