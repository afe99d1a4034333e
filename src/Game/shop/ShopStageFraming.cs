using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Keeps the display stand in sight beside the catalogue: on a compact (landscape, square) window
/// the catalogue covers the right side, so the camera slides sideways until the stand sits in the
/// middle of the free room on the left; on a tall window the stand stays in the middle. A tall hat
/// widens the view just enough that its top stays under the item's name.
/// </summary>
public class ShopStageFraming : Behaviour
{
    public RectTransform m_Catalogue;
    public Transform m_Target;
    /// <summary>The item's name over the stand (may be none).</summary>
    public RectTransform m_Title;
    /// <summary>The buy button under the stand on a compact window (may be none).</summary>
    public RectTransform m_Below;

    Vector3 m_Home;
    bool m_HasHome;

    /// <summary>Where the stand sits on a compact window, from the top: between the back button and the item's name.</summary>
    public float m_CompactHeight = 0.46f;
    /// <summary>How far down a compact window may move the stand to make room for a tall hat.</summary>
    public float m_CompactLowest = 0.7f;
    /// <summary>A wider view on a compact window, so the whole stand fits the room beside the catalogue.</summary>
    public float m_CompactFieldOfView = 46f;
    /// <summary>The widest view a tall hat may ask for (degrees).</summary>
    public float m_MaxFieldOfView = 70f;
    /// <summary>Room left between a hat's top and the name, in screen heights.</summary>
    public float m_TitleGap = 0.01f;

    float m_HomeFieldOfView;

    // The box around what stands on the stand, as corners relative to the stand; measured again
    // when the stand's pieces change, not every frame, so the turning hat does not make the view breathe.
    readonly Vector3[] m_Corners = new Vector3[8];
    bool m_HasCorners;
    readonly List<Transform> m_Measured = new();

    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || m_Target == null) return;
        if (!m_HasHome) { m_Home = transform.position; m_HomeFieldOfView = cam.fieldOfView; m_HasHome = true; }
        bool compact = Compact;
        float fov = compact ? m_CompactFieldOfView : m_HomeFieldOfView;
        if (!Fits(cam, compact, fov, out float height))
        {
            // The narrowest wider view that fits: a dozen halvings are finer than a player can see.
            float lo = fov, hi = m_MaxFieldOfView;
            if (Fits(cam, compact, hi, out _))
                for (int i = 0; i < 12; i++)
                {
                    float mid = 0.5f * (lo + hi);
                    if (Fits(cam, compact, mid, out _)) hi = mid; else lo = mid;
                }
            fov = hi;
            Fits(cam, compact, fov, out height);
        }
        Frame(cam, fov, height);
    }

    /// <summary>Whether what stands on the stand fits under the item's name with a view of <paramref name="fov"/>.
    /// A tall window has no room to move the stand (the bust sits just over the buy button); a compact one
    /// first lowers it towards the buy button, as far as <paramref name="height"/> says.</summary>
    bool Fits(Camera cam, bool compact, float fov, out float height)
    {
        height = m_CompactHeight;
        Frame(cam, fov, height);
        if (TopFits(cam)) return !compact || BottomFits(cam);
        if (!compact) return false;
        float lo = m_CompactHeight, hi = m_CompactLowest;
        height = hi;
        Frame(cam, fov, hi);
        if (!TopFits(cam)) return false;
        for (int i = 0; i < 12; i++)
        {
            float mid = 0.5f * (lo + hi);
            Frame(cam, fov, mid);
            if (TopFits(cam)) hi = mid; else lo = mid;
        }
        height = hi;
        Frame(cam, fov, height);
        return BottomFits(cam);
    }

    bool Compact => Screen.isCompact && m_Catalogue != null && m_Catalogue.gameObject.activeInHierarchy && Screen.width > 0;

    /// <summary>Sets the view angle and places the camera for it: at home on a tall window, else slid so the
    /// stand sits beside the catalogue, <paramref name="fromTop"/> of the screen's height down.</summary>
    void Frame(Camera cam, float fieldOfView, float fromTop)
    {
        cam.fieldOfView = fieldOfView;
        if (!Compact)
        {
            transform.position = m_Home;
            return;
        }
        // Where the stand should appear, in half-widths and half-heights from the middle of the view.
        float across = Math.Clamp(m_Catalogue.screenRect.xMin * 0.5f / Screen.width, 0.15f, 0.5f) * 2f - 1f;
        float up = 1f - 2f * fromTop;
        // Slide the camera (its view direction kept) until the stand lands there.
        Vector3 v = m_Target.position - m_Home;
        float depth = MathF.Max(0.1f, Vector3.Dot(v, transform.forward));
        float halfHeight = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) * depth;
        float dx = Vector3.Dot(v, transform.right) - across * halfHeight * cam.aspect;
        float dy = Vector3.Dot(v, transform.up) - up * halfHeight;
        transform.position = m_Home + transform.right * dx + transform.up * dy;
    }

    /// <summary>Whether the bottom of what stands on the stand (the bust's shoulders) is above the buy button;
    /// the pedestal under it may hide behind the button.</summary>
    bool BottomFits(Camera cam)
    {
        if (m_Below == null || Screen.height <= 0 || !Measure()) return true;
        return CornersWithin(cam, m_Below.screenRect.yMax + m_TitleGap * Screen.height, float.PositiveInfinity);
    }

    /// <summary>Whether the top of what stands on the stand is below the item's name.</summary>
    bool TopFits(Camera cam)
    {
        if (m_Title == null || !m_Title.gameObject.activeInHierarchy || Screen.height <= 0) return true;
        if (!Measure()) return true;
        return CornersWithin(cam, float.NegativeInfinity, m_Title.screenRect.yMin - m_TitleGap * Screen.height);
    }

    /// <summary>Whether every measured corner in front of the camera lies between <paramref name="low"/>
    /// and <paramref name="high"/> on the screen.</summary>
    bool CornersWithin(Camera cam, float low, float high)
    {
        var at = m_Target.position;
        for (int i = 0; i < m_Corners.Length; i++)
        {
            var p = cam.WorldToScreenPoint(at + m_Corners[i]);
            if (p.Z > 0f && (p.Y < low || p.Y > high)) return false;
        }
        return true;
    }

    bool Measure()
    {
        if (Unchanged()) return m_HasCorners;
        m_Measured.Clear();
        var holder = m_Target.childCount > 0 ? m_Target.GetChild(0) : m_Target;
        for (int i = 0; i < holder.childCount; i++) m_Measured.Add(holder.GetChild(i));
        m_HasCorners = false;
        Vector3 min = default, max = default;
        foreach (var r in m_Target.GetComponentsInChildren<Renderer>())
        {
            var b = r.bounds;
            if (!m_HasCorners) { min = b.min; max = b.max; m_HasCorners = true; }
            else { min = Vector3.Min(min, b.min); max = Vector3.Max(max, b.max); }
        }
        if (!m_HasCorners) return false;
        var at = m_Target.position;
        for (int i = 0; i < 8; i++)
            m_Corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - at;
        return true;
    }

    bool Unchanged()
    {
        var holder = m_Target.childCount > 0 ? m_Target.GetChild(0) : m_Target;
        if (holder.childCount != m_Measured.Count) return false;
        for (int i = 0; i < m_Measured.Count; i++)
            if (!ReferenceEquals(holder.GetChild(i), m_Measured[i])) return false;
        return true;
    }
}
