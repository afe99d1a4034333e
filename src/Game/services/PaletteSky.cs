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
    int m_SeenVersion = -1;

    protected override void LateUpdate()
    {
        m_Sky ??= Materials.Get(SkyMaterial);
        if (m_Sky.version == m_SeenVersion) return;
        m_SeenVersion = m_Sky.version;
        RenderSettings.skyColor = m_Sky.color;
        RenderSettings.skyHorizonColor = RenderSettings.fogColor;
    }
}
