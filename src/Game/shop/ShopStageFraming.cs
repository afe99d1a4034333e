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

    /// <summary>Where the stand sits on a compact window, from the top: between the back button and the item's name.</summary>
    public float m_CompactHeight = 0.46f;
    /// <summary>A wider view on a compact window, so the whole stand fits the room beside the catalogue.</summary>
    public float m_CompactFieldOfView = 46f;

    float m_HomeFieldOfView;

    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || m_Target == null) return;
        if (!m_HasHome) { m_Home = transform.position; m_HomeFieldOfView = cam.fieldOfView; m_HasHome = true; }
        if (!Screen.isCompact || m_Catalogue == null || !m_Catalogue.gameObject.activeInHierarchy || Screen.width <= 0)
        {
            transform.position = m_Home;
            cam.fieldOfView = m_HomeFieldOfView;
            return;
        }
        cam.fieldOfView = m_CompactFieldOfView;
        // Where the stand should appear, in half-widths and half-heights from the middle of the view.
        float across = Math.Clamp(m_Catalogue.screenRect.xMin * 0.5f / Screen.width, 0.15f, 0.5f) * 2f - 1f;
        float up = 1f - 2f * m_CompactHeight;
        // Slide the camera (its view direction kept) until the stand lands there.
        Vector3 v = m_Target.position - m_Home;
        float depth = MathF.Max(0.1f, Vector3.Dot(v, transform.forward));
        float halfHeight = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * depth;
        float dx = Vector3.Dot(v, transform.right) - across * halfHeight * cam.aspect;
        float dy = Vector3.Dot(v, transform.up) - up * halfHeight;
        transform.position = m_Home + transform.right * dx + transform.up * dy;
    }
}
