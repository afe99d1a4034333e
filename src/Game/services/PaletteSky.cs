using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Lets a palette colour the sky like any other shared material: the colour of the "Sky" material
/// becomes the top of the sky behind the cameras, and the fog colour its horizon, so the far
/// arena fades into it.
/// </summary>
public class PaletteSky : Behaviour
{
    public const string SkyMaterial = "Sky";

    Material m_Sky;
    int m_SeenVersion;

    // Only changes made after start count: a scene without palettes keeps its own sky.
    protected override void Awake()
    {
        m_Sky = Materials.Get(SkyMaterial);
        m_SeenVersion = m_Sky.version;
    }

    protected override void LateUpdate()
    {
        if (m_Sky.version == m_SeenVersion) return;
        m_SeenVersion = m_Sky.version;
        RenderSettings.skyColor = m_Sky.color;
        RenderSettings.skyHorizonColor = RenderSettings.fogColor;
    }
}
