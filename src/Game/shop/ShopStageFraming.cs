using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Keeps the display stand in sight beside the catalogue: on a compact (landscape, square) window
/// the catalogue covers the right side, so the camera slides sideways until the stand sits in the
/// middle of the free room on the left; on a tall window the stand stays in the middle.
/// </summary>
public class ShopStageFraming : Behaviour
{
    public RectTransform m_Catalogue;
    public Transform m_Target;

    Vector3 m_Home;
    bool m_HasHome;

    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || m_Target == null) return;
        if (!m_HasHome) { m_Home = transform.position; m_HasHome = true; }
        float fraction = 0.5f;
        if (Screen.isCompact && m_Catalogue != null && m_Catalogue.gameObject.activeInHierarchy && Screen.width > 0)
            fraction = Math.Clamp(m_Catalogue.screenRect.xMin * 0.5f / Screen.width, 0.15f, 0.5f);
        // The stand's distance along the view and the half-width of the view at that distance.
        float depth = MathF.Max(0.1f, Vector3.Dot(m_Target.position - m_Home, transform.forward));
        float halfWidth = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * depth * cam.aspect;
        transform.position = m_Home + transform.right * ((0.5f - fraction) * 2f * halfWidth);
    }
}
